using System.Reflection;

namespace Engine.App;

public enum RuntimePlatform { Android, LinuxPlayer, LinuxEditor }

/// <summary>
/// Facts about the running application: its folders, version, identifier and mode. Folders follow
/// the user's XDG folders and can be moved with environment variables (or by a host, per test):
/// TRUCKPARK_DATA_DIR (persistent data), TRUCKPARK_CACHE_DIR (cache), TRUCKPARK_ASSETS_DIR (packaged assets).
/// </summary>
public static class AppInfo
{
    public const string DataDirVariable = "TRUCKPARK_DATA_DIR";
    public const string CacheDirVariable = "TRUCKPARK_CACHE_DIR";
    public const string AssetsDirVariable = "TRUCKPARK_ASSETS_DIR";
    const string Folder = "truckpark";

    static string? persistentDataPath, cachePath, dataPath;

    public static string Identifier { get; set; } = "com.truckpark.game";
    public static string ProductName { get; set; } = "TruckPark";
    public static string CompanyName { get; set; } = "TruckPark";
    public static string Version { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}" : "1.0.0";

    /// <summary>The game runs its phone paths; the phone's side is played by the Platform stand-ins.</summary>
    public static RuntimePlatform Platform => RuntimePlatform.Android;

    public static bool IsBatchMode => World.IsRunning && World.Current.IsBatchMode;

    /// <summary>Read-only packaged resources (the assets folder next to the executable).</summary>
    public static string DataPath
    {
        get => dataPath ??= Environment.GetEnvironmentVariable(AssetsDirVariable) is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "assets");
        set => dataPath = value;
    }

    /// <summary>Read-only streaming assets inside the packaged resources.</summary>
    public static string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");

    /// <summary>Where the player's files live (settings, patches, downloads).</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= Resolve(DataDirVariable, "XDG_DATA_HOME", ".local/share");
        set => persistentDataPath = value;
    }

    public static string TemporaryCachePath
    {
        get => cachePath ??= Resolve(CacheDirVariable, "XDG_CACHE_HOME", ".cache");
        set => cachePath = value;
    }

    public static long MemoryInUse => GC.GetTotalMemory(false);

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit()
    {
        if (World.IsRunning) World.Current.RequestQuit();
    }

    /// <summary>Back to the folders of the environment (between tests).</summary>
    public static void ResetPaths()
    {
        persistentDataPath = cachePath = dataPath = null;
    }

    static string Resolve(string overrideVariable, string xdgVariable, string homeFallback)
    {
        var explicitDir = Environment.GetEnvironmentVariable(overrideVariable);
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeFallback);
        return Path.Combine(baseDir, Folder);
    }
}
