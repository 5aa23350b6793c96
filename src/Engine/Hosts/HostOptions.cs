namespace Engine.Hosts;

/// <summary>How a host sets up the world (its folders, screen size and scenes) and when its frame loop stops.</summary>
public sealed class HostOptions
{
    public string? PersistentDataPath { get; set; }
    public string? CachePath { get; set; }
    public string? AssetsPath { get; set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public List<SceneDefinition> Scenes { get; } = new();

    /// <summary>The scene loaded at start (by index), or -1 for none.</summary>
    public int StartScene { get; set; } = -1;

    /// <summary>Called with the new world before the first scene loads (systems, framework start hooks).</summary>
    public Action<World>? BeforeFirstScene { get; set; }

    /// <summary>Called after the first scene is built.</summary>
    public Action<World>? AfterFirstScene { get; set; }

    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int FrameLimit { get; set; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Print frame-time figures when the loop stops.</summary>
    public bool ReportStats { get; set; }
}
