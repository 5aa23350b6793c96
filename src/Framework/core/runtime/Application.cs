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
}
