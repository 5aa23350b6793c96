using Platform.AdvertisingId;
using Platform.Consent;
using Quarnel.Advertisements;
using Quarnel.AdvertisingId;
using Quarnel.Engine;
using Quarnel.Firebase;

namespace Sdk.Tests.Support;

/// <summary>
/// The framework started on a headless host with the per-frame host and the SDK's adapters (or the
/// services a test names), a configuration text or the packaged one, fresh stand-ins and its own
/// data folder. Native answers arrive on another thread, so waits step frames against a wall clock.
/// Info lines reach the captured log while it lives.
/// </summary>
public sealed class SdkHost : IDisposable
{
    public static readonly Type[] Adapters = [typeof(BehaviourHostService), typeof(ConsentService), typeof(AndroidAdvertisingIdService), typeof(AdvertisementsService)];

    /// <summary>The consent adapters with analytics, crash reports and remote configuration.</summary>
    public static readonly Type[] WithFirebase = [.. Adapters, typeof(FirebaseService), typeof(AndroidFirebaseCrashlyticsService), typeof(FirebaseRemoteConfigService)];

    readonly BuiltInOutputConfig infoLines = new() { typeFilter = Severity.Info };
    readonly bool ownsFolder;

    /// <param name="config">The configuration text; none for the packaged configuration.</param>
    /// <param name="services">The service classes to start; none for the adapters above; an empty list scans the whole program.</param>
    /// <param name="folder">A data folder kept after the run (a later launch of the same installation).</param>
    /// <param name="before">Runs on the fresh stand-ins and settings, before the services start (scripts go here).</param>
    public SdkHost(string? config = null, Type[]? services = null, string? folder = null, Action? before = null)
    {
        ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "truckpark-sdk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        ResetStandIns();
        EngineLog.EchoToStandardOutput = false;
        Log = EngineLog.Capture();
        Host = new HeadlessHost(new HostOptions
        {
            PersistentDataPath = Path.Combine(Folder, "data"),
            CachePath = Path.Combine(Folder, "cache"),
        });
        Application.CacheRuntimeValues();
        ThreadUtility.Reset();
        ThreadUtility.SetMainThreadId();
        ConfigTools.ResetConfigCache();
        Quarnel.Log.AddConfig(infoLines);
        var chosen = services ?? Adapters;
        if (chosen.Length > 0) Core.CoreInitializer.ServiceTypesSource = () => chosen;
        Core.CoreInitializer.ConfigSource = config is null ? static () => ConfigTools.LoadConfig() : () => ConfigTools.LoadConfig(config);
        before?.Invoke();
        Core.Initialize();
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }

    public static ConsentService Consent => Core.GetService<ConsentService>() ?? throw new InvalidOperationException("no consent service");
    public static AndroidAdvertisingIdService AdvertisingId => Core.GetService<AndroidAdvertisingIdService>() ?? throw new InvalidOperationException("no advertising-id service");
    public static ConsentPlatform ConsentNative => ConsentPlatform.Shared;
    public static AdvertisingIdStandIn AdvertisingIdNative => AdvertisingIdStandIn.Shared;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps frames until the condition holds or the wall-clock time is up.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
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

    /// <summary>The task's result once the frames it waits for have run.</summary>
    public T Await<T>(Task<T> task, double seconds = 10)
    {
        Assert.True(RunUntil(() => task.IsCompleted, seconds), "the task did not complete");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Lets native answers already posted arrive and run on the main thread.</summary>
    public void Settle()
    {
        global::Platform.Native.NativeThread.Drain(TimeSpan.FromSeconds(5));
        Host.Step(2);
    }

    public bool Logged(string fragment, LogLevel? level = null) => Log.Contains(fragment, level);

    static void ResetStandIns()
    {
        ConsentPlatform.ResetShared();
        AdvertisingIdStandIn.ResetShared();
        global::Platform.Analytics.AnalyticsStandIn.ResetShared();
        global::Platform.CrashReports.CrashReportsStandIn.ResetShared();
        global::Platform.RemoteConfig.RemoteConfigStandIn.ResetShared();
        global::Platform.Attribution.AttributionSdk.ResetShared();
        global::Platform.Social.SocialSdk.ResetShared();
        global::Platform.Device.DeviceStandIn.ResetShared();
        global::Platform.Mediation.AdNetworkPrivacy.ResetShared();
        global::Platform.Mediation.MediationSdk.ResetShared();
        global::Platform.Mediation.AdQuality.ResetShared();
        global::Platform.CrossPromotion.WebViews.ResetShared();
        global::Platform.Native.AndroidCrash.UncaughtExceptionHandler = null;
        Quarnel.CrossPromo.Banner.ResetProcessState();
        Vaskor.Mirelund.Zovrek.Reset();
        Quarnel.Attribution.AppsFlyerService.ResetProcessState();
        FirebaseWrapper.Reset();
        FirebaseRemoteConfigWrapper.Reset();
    }

    public void Dispose()
    {
        Core.ShutDown(true);
        Core.CoreInitializer.ServiceTypesSource = ServiceScan.ProgramServices;
        Core.CoreInitializer.ConfigSource = static () => ConfigTools.LoadConfig();
        Quarnel.Log.RemoveConfig(infoLines);
        Exceptions.Reset();
        ConfigTools.ResetConfigCache();
        Host.Dispose();
        ThreadUtility.Reset();
        Log.Dispose();
        AppInfo.ResetPaths();
        Settings.Reset();
        ResetStandIns();
        if (!ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
