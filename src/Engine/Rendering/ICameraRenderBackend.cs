namespace Engine.Rendering;

/// <summary>
/// Draws the scene from a camera into a picture of a given size and returns its RGBA pixels (rows
/// from the top). The desktop host installs one while its window is open; headless there is none.
/// </summary>
public interface ICameraRenderBackend
{
    byte[]? Render(Camera camera, int width, int height);
}

public static class CameraRendering
{
    /// <summary>The host's off-screen drawer, or none where nothing is drawn.</summary>
    public static ICameraRenderBackend? Backend { get; set; }
}
