using Engine;

namespace Quarnel.Engine;

/// <summary>
/// The engine's device paths and batch mode, cached once before the first scene so file code on
/// any thread can read them without touching the engine.
/// </summary>
public static class Application
{
    public const bool ApplicationIsPlaying = true;
    public const bool IsDevelopmentBuild = false;

    public static bool IsBatchMode { get; set; }
    public static string DataPath { get; set; } = string.Empty;
    public static string PersistentDataPath { get; set; } = string.Empty;
    public static string TemporaryCachePath { get; set; } = string.Empty;
    public static string StreamingAssetsPath { get; set; } = string.Empty;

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
