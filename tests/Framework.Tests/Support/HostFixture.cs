using Quarnel;
using Quarnel.Engine;

namespace Framework.Tests.Support;

/// <summary>
/// A headless host with its own temporary folders, the framework's runtime values cached from it
/// and the test thread recorded as the main thread. Captures the engine console.
/// </summary>
public sealed class HostFixture : IDisposable
{
    public HostFixture(Action<HostOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "truckpark-fw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var options = new HostOptions
        {
            PersistentDataPath = Path.Combine(Folder, "data"),
            CachePath = Path.Combine(Folder, "cache"),
        };
        configure?.Invoke(options);
        EngineLog.EchoToStandardOutput = false;
        Capture = EngineLog.Capture();
        Host = new HeadlessHost(options);
        Application.CacheRuntimeValues();
        ThreadUtility.Reset();
        ThreadUtility.SetMainThreadId();
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public LogCapture Capture { get; }
    public World World => Host.World;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        Capture.Dispose();
        ThreadUtility.Reset();
        AppInfo.ResetPaths();
        Settings.Reset();
        Resources.Refresh();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>
/// Lets information lines through to the engine console while alive (the shipped release filter
/// writes warnings and errors only), without writing warnings and errors twice.
/// </summary>
public sealed class InfoLines : IDisposable
{
    readonly BuiltInOutputConfig config = new() { typeFilter = Severity.Info };

    public InfoLines() => Log.AddConfig(config);

    public void Dispose() => Log.RemoveConfig(config);
}
