namespace Engine.Hosts;

/// <summary>What every host does around the world: folders, synchronization context, unobserved task failures.</summary>
public sealed class HostRuntime : IDisposable
{
    readonly HostOptions options;
    readonly SynchronizationContext? previousContext;
    static int unobservedHooked;

    /// <summary>Makes the world and loads the first scene at once.</summary>
    public HostRuntime(HostOptions options, bool batchMode) : this(options, batchMode, loadFirstScene: true) { }

    /// <summary>
    /// Makes the world on this thread, its main thread; without <paramref name="loadFirstScene"/> the
    /// host loads it later with <see cref="LoadFirstScene"/> or <see cref="LoadFirstSceneAside"/>,
    /// then <see cref="FinishFirstScene"/>.
    /// </summary>
    public HostRuntime(HostOptions options, bool batchMode, bool loadFirstScene)
    {
        this.options = options;
        if (options.PersistentDataPath is not null) AppInfo.PersistentDataPath = options.PersistentDataPath;
        if (options.CachePath is not null) AppInfo.TemporaryCachePath = options.CachePath;
        if (options.AssetsPath is not null) AppInfo.DataPath = options.AssetsPath;
        Settings.Reset();
        World = new World { IsBatchMode = batchMode };
        Settings.Bind(World);
        World.ScreenSize = new System.Numerics.Vector2(options.ScreenWidth, options.ScreenHeight);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Context);
        if (Interlocked.Exchange(ref unobservedHooked, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += (_, e) =>
            {
                EngineLog.Error($"A background task failed and nobody looked at it: {e.Exception.InnerException ?? e.Exception}");
                e.SetObserved();
            };
        }
        foreach (var s in options.Scenes) World.Scenes.Add(s);
        if (!loadFirstScene) return;
        LoadFirstScene();
        FinishFirstScene();
    }

    public World World { get; }

    /// <summary>The hook before the first scene, then the first scene itself.</summary>
    public void LoadFirstScene()
    {
        options.BeforeFirstScene?.Invoke(World);
        if (options.StartScene >= 0) World.Scenes.LoadNow(options.StartScene);
    }

    /// <summary>
    /// <see cref="LoadFirstScene"/> on a thread of its own, while the main thread does something else
    /// (a window opens); the scene's work posted to the main thread waits for the frame loop, as ever.
    /// Wait for the task before anything else touches the world; it ends in the load's exception, if any.
    /// </summary>
    public Task LoadFirstSceneAside()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // a main thread's stack, as deep scene trees are built by recursion
        var thread = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(World.Context);
            try
            {
                LoadFirstScene();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }, 8 * 1024 * 1024)
        { Name = "First scene", IsBackground = true };
        thread.Start();
        return done.Task;
    }

    /// <summary>The hook after the first scene, on the main thread.</summary>
    public void FinishFirstScene()
    {
        options.AfterFirstScene?.Invoke(World);
    }

    public void Dispose()
    {
        World.Dispose();
        Settings.Unbind(World);
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
