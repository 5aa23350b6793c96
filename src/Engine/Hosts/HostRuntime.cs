namespace Engine.Hosts;

/// <summary>What every host does around the world: folders, synchronization context, unobserved task failures.</summary>
public sealed class HostRuntime : IDisposable
{
    readonly SynchronizationContext? previousContext;
    static int unobservedHooked;

    public HostRuntime(HostOptions options, bool batchMode)
    {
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
        options.BeforeFirstScene?.Invoke(World);
        if (options.StartScene >= 0) World.Scenes.LoadNow(options.StartScene);
        options.AfterFirstScene?.Invoke(World);
    }

    public World World { get; }

    public void Dispose()
    {
        World.Dispose();
        Settings.Unbind(World);
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
