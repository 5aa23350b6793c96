namespace Game.Tests;

/// <summary>
/// A headless game run with its own temporary folders and fresh static state, disposed with the
/// test. Native callbacks arrive on another thread, so waits for them step frames against a wall clock.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    readonly HostOptions options;

    public GameTestHost(Action<HostOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "truckpark-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        StaticState.Reset();
        options = new HostOptions
        {
            PersistentDataPath = Path.Combine(Folder, "data"),
            CachePath = Path.Combine(Folder, "cache"),
        };
        configure?.Invoke(options);
        // a player who has seen the sats intro, whose full-screen panel would take every touch;
        // the intro's own tests clear this in their first-scene step, which runs after
        var firstScene = options.BeforeFirstScene;
        options.BeforeFirstScene = world =>
        {
            Settings.SetInt(ScreenBTCFTUE.OnboardedKey, 1);
            firstScene?.Invoke(world);
        };
        EngineLog.EchoToStandardOutput = false;
        Host = new HeadlessHost(options);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; private set; }
    public World World => Host.World;

    public void Step(int frames = 1) => Host.Step(frames);

    bool servicesStarted;

    /// <summary>
    /// Starts the framework's services as the application does after its first scene. With
    /// <paramref name="consented"/> the player accepted every consent on an earlier launch, so the
    /// consent platform answers at once and the analytics consent is granted when this returns.
    /// </summary>
    public void StartServices(bool consented = true)
    {
        servicesStarted = true;
        StartServicesNow(consented);
        if (consented)
            Assert.True(RunUntil(() => Core.GetService<Quarnel.Privacy.IConsentService>()?.GetConsentStatus(Platform.Consent.ConsentTemplate.AnalyticsAndCrashReports) == Quarnel.Privacy.ConsentStatus.Granted));
    }

    /// <summary>The services' start without waiting for the consent answer: also before the first scene is built.</summary>
    public static void StartServicesNow(bool consented)
    {
        if (consented)
        {
            var all = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var template in Platform.Consent.ConsentTemplate.All) all[template.Id] = true;
            Platform.Consent.ConsentChoices.Save(all);
        }
        using var startLog = EngineLog.Capture();
        Quarnel.FrameworkBootstrap.BeforeFirstSceneLoad();
        Quarnel.FrameworkBootstrap.AfterFirstSceneLoad();
        Assert.True(Core.IsInitialized, string.Join("\n", startLog.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)));
    }

    /// <summary>Services started by a helper are shut down with the host.</summary>
    public void ServicesStarted() => servicesStarted = true;

    /// <summary>A later launch of the same installation: a new world and fresh static facades over the same data folder.</summary>
    public void Relaunch()
    {
        Host.Dispose();
        StaticState.Reset();
        Host = new HeadlessHost(options);
    }

    /// <summary>
    /// Steps frames until the condition holds or the wall-clock time is up. The limit is only there
    /// against a hang: a machine busy with other builds may take many seconds for a login or a download.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Lets native callbacks already posted arrive and run on the main thread.</summary>
    public void Settle()
    {
        Platform.Native.NativeThread.Drain(TimeSpan.FromSeconds(5));
        Host.Step(2);
    }

    public void Dispose()
    {
        // native answers already posted are let in now, so the reset below drops them instead of the next test receiving them
        Platform.Native.NativeThread.Drain(TimeSpan.FromSeconds(5));
        if (servicesStarted || Core.IsInitialized) Core.ShutDown(true);
        Host.Dispose();
        StaticState.Reset();
        AppInfo.ResetPaths();
        Settings.Reset();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
