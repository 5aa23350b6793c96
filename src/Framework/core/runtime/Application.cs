namespace Quarnel.Engine;

/// <summary>
/// The engine's device paths and batch mode, cached once before the first scene so file code on
/// any thread can read them without touching the engine.
/// </summary>
public static class Application
{
    public const bool ApplicationIsPlaying = true;
    public const bool IsDevelopmentBuild = false;

    static string? dataPath, persistentDataPath, temporaryCachePath, streamingAssetsPath;

    public static bool IsBatchMode { get; set; }

    // Until the values are cached (code that runs before the first scene, such as the logger reading
    // its configuration) they come straight from the engine, never as an empty path that would
    // resolve against the working folder.
    public static string DataPath { get => dataPath ?? AppInfo.DataPath; set => dataPath = value; }

    public static string PersistentDataPath { get => persistentDataPath ?? AppInfo.PersistentDataPath; set => persistentDataPath = value; }

    public static string TemporaryCachePath { get => temporaryCachePath ?? AppInfo.TemporaryCachePath; set => temporaryCachePath = value; }

    public static string StreamingAssetsPath { get => streamingAssetsPath ?? AppInfo.StreamingAssetsPath; set => streamingAssetsPath = value; }

    /// <summary>Reads the folders and batch mode from the engine; run once before the first scene.</summary>
    public static void CacheRuntimeValues()
    {
        DataPath = AppInfo.DataPath;
        PersistentDataPath = AppInfo.PersistentDataPath;
        TemporaryCachePath = AppInfo.TemporaryCachePath;
        StreamingAssetsPath = AppInfo.StreamingAssetsPath;
        IsBatchMode = AppInfo.IsBatchMode;
    }
}
