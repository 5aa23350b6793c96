namespace Engine.Tests;

/// <summary>A headless host with its own temporary folders (data, cache, assets), disposed with the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(Action<HostOptions>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "truckpark-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetsFolder);
        var options = new HostOptions
        {
            PersistentDataPath = Path.Combine(Folder, "data"),
            CachePath = Path.Combine(Folder, "cache"),
            AssetsPath = AssetsFolder,
        };
        configure?.Invoke(options);
        EngineLog.EchoToStandardOutput = false;
        Host = new HeadlessHost(options);
    }

    /// <summary>The game's own assets, copied next to the tests (fonts, sounds, screen clips).</summary>
    public static string PackagedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Folder { get; }
    public string AssetsFolder => Path.Combine(Folder, "assets");
    public HeadlessHost Host { get; }
    public World World => Host.World;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Writes a packaged resource (path with extension, under assets/) and lets the index see it.</summary>
    public string WriteAsset(string relativePath, string text)
    {
        var file = Path.Combine(AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Resources.Refresh();
        return file;
    }

    public void Dispose()
    {
        Host.Dispose();
        AppInfo.ResetPaths();
        Settings.Reset();
        Resources.Refresh();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
