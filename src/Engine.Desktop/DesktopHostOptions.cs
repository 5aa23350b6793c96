namespace Engine.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Folders, scenes and the window size (540 x 960, portrait, by default).</summary>
    public HostOptions Host { get; set; } = new();

    public string Title { get; set; } = "TruckPark";

    /// <summary>Quit after this many frames; 0 runs until the player closes the window or the game quits.</summary>
    public int FrameLimit { get; set; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>4x multisampling; smooth edges, but costly on software renderers.</summary>
    public bool Antialiasing { get; set; }

    /// <summary>Print frame-time figures when the host stops.</summary>
    public bool ReportStats { get; set; }

    /// <summary>Pass raylib's own log lines through (normally only its errors).</summary>
    public bool VerboseNativeLog { get; set; }
}
