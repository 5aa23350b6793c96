namespace Engine.Tests;

/// <summary>A headless host with its own temporary folders, disposed with the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(Action<HostOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "truckpark-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var options = new HostOptions
        {
            PersistentDataPath = Path.Combine(Folder, "data"),
            CachePath = Path.Combine(Folder, "cache"),
        };
        configure?.Invoke(options);
        EngineLog.EchoToStandardOutput = false;
        Host = new HeadlessHost(options);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        AppInfo.ResetPaths();
        Settings.Reset();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
