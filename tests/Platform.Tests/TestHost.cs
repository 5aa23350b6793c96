using Platform.Native;

namespace Platform.Tests;

/// <summary>A headless host with its own temporary folders; waits for native answers against a wall clock.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Folder = Path.Combine(Path.GetTempPath(), "truckpark-platform-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        EngineLog.EchoToStandardOutput = false;
        Host = new HeadlessHost(new HostOptions
        {
            PersistentDataPath = Path.Combine(Folder, "data"),
            CachePath = Path.Combine(Folder, "cache"),
        });
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Waits until every native answer posted so far has been delivered.</summary>
    public static void Drain() => NativeThread.Drain(TimeSpan.FromSeconds(5));

    public void Dispose()
    {
        Host.Dispose();
        AppInfo.ResetPaths();
        Settings.Reset();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
