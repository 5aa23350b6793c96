namespace Engine.Video;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An off-screen picture something is drawn into (a video frame, a camera's one-off render) and that
/// the UI can show. After a <see cref="Camera.Render"/> it holds the rendered pixels; a host that
/// draws nothing (headless) leaves it empty.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>Frames drawn into it so far (the desktop host counts them; the headless host never draws).</summary>
    public int FramesDrawn { get; internal set; }

    /// <summary>Called by a host after it drew a frame into the texture.</summary>
    public void MarkDrawn() => FramesDrawn++;

    public int DepthBits { get; init; } = 16;
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>The render target that pixel reads come from; none means the window.</summary>
    public static RenderTexture? Active { get; set; }

    /// <summary>RGBA rows from the top of the last camera render, or none.</summary>
    public byte[]? Pixels { get; internal set; }

    public bool Released { get; private set; }

    /// <summary>Copies the whole picture into a new texture; none when no camera rendered here.</summary>
    public Texture? ReadPixels()
    {
        if (Pixels is null) return null;
        return Texture.FromPixels(Width, Height, (byte[])Pixels.Clone(), Name);
    }

    /// <summary>Frees the picture; a released target takes no more renders.</summary>
    public void Release()
    {
        Pixels = null;
        Released = true;
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
