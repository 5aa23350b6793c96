namespace Engine.Desktop;

/// <summary>
/// Something the desktop host draws each frame (primitive meshes, the UI, particles, lines).
/// Register it with <see cref="DesktopHost.AddRenderer"/> before <see cref="DesktopHost.Run"/>.
/// Every member has an empty default, so a drawer implements only what it needs.
/// </summary>
public interface IDesktopRenderer
{
    /// <summary>Drawing order within each pass; lower draws first. The primitive meshes draw at 0.</summary>
    int Order => 0;

    /// <summary>Once, after the window and the world exist: load textures, fonts and shaders here.</summary>
    void Load(DesktopAssets assets) { }

    /// <summary>
    /// Inside the 3D pass of the main camera, in the game's own coordinates (left-handed, y up): the
    /// host has already mirrored x and flipped the cull face, so raylib's 3D calls and triangles wound
    /// the usual raylib way come out right. raylib's billboard calls assume an unmirrored camera, so
    /// build camera-facing quads from <see cref="DesktopFrame.CameraRight"/> and <see cref="DesktopFrame.CameraUp"/>.
    /// Not called when there is no main camera.
    /// </summary>
    void Draw3D(DesktopFrame frame) { }

    /// <summary>After the 3D pass, in window pixels with the origin at the top left.</summary>
    void Draw2D(DesktopFrame frame) { }

    /// <summary>Once, before the window closes (textures from <see cref="DesktopAssets"/> are freed by the host).</summary>
    void Unload() { }
}
