namespace Engine.Desktop;

/// <summary>How the desktop host opens its window; when it stops is in <see cref="Host"/>.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Folders, scenes, the window size (540 x 960, portrait, by default), the frame limit, the screenshot and the figures.</summary>
    public HostOptions Host { get; set; } = new();

    public string Title { get; set; } = "TruckPark";

    /// <summary>4x multisampling; smooth edges, but costly on software renderers.</summary>
    public bool Antialiasing { get; set; }

    /// <summary>Pass raylib's own log lines through (normally only its errors).</summary>
    public bool VerboseNativeLog { get; set; }
}
