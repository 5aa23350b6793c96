namespace Engine.Video;

/// <summary>An off-screen picture something is drawn into (a video frame) and that the UI can show.</summary>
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

    public override string ToString() => $"{Name} {Width}x{Height}";
}
