namespace Engine.Desktop.Drawing;

/// <summary>
/// Puts the effects on the desktop host: the scene's lights into the shading, outlines, world lines,
/// particles and video frames into the picture, and sound through raylib's audio device.
/// </summary>
public static class DesktopEffects
{
    public static void Install(DesktopHost host)
    {
        host.AddRenderer(new SceneLightsDrawer());
        host.AddRenderer(new OutlineDrawer());
        host.AddRenderer(new LineDrawer());
        host.AddRenderer(new ParticleDrawer());
        host.AddRenderer(new VideoDrawer());
        host.AddRenderer(new VideoOverlayDrawer());
        host.AddRenderer(new SafeAreaShade());
        AudioSystem.BackendFactory = static () => new RaylibAudioBackend();
    }

    /// <summary>The picture behind a render texture (a video's frame), for a drawer that shows it; false until one was drawn.</summary>
    public static bool TryGetTexture(RenderTexture texture, out Raylib_cs.Texture2D result) => VideoDrawer.TryGetTexture(texture, out result);
}
