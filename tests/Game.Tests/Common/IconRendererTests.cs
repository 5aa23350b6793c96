/*
 * Checks that IconRenderer turns an object into a PNG file and leaves the scene as it found it.
 * Scene builds the icon rig with camera and mount, plus a truck to copy, and FlatBackend supplies
 * pixels while noting what each render saw. One test draws through that backend, the other runs
 * with none set. The backend and the active render texture are static, so the first test clears
 * both in its finally block.
 */
using System.Numerics;

namespace Game.Tests.Common;

public class IconRendererTests
{
    /// <summary>Draws a flat colour and notes what the camera looked at, as the desktop host's off-screen pass would draw.</summary>
    sealed class FlatBackend : ICameraRenderBackend
    {
        public readonly List<(Vector3 Position, Vector3 Forward, int Size, int Objects)> Renders = new();

        public byte[]? Render(Camera camera, int width, int height)
        {
            // Noted during the render because the copy hangs on the mount only for that long;
            // afterwards its presence could no longer be checked.
            Renders.Add((camera.Transform.Position, camera.Transform.Forward, width, GameObject.Find("Icons/Mount")!.Transform.ChildCount));
            var px = new byte[width * height * 4];
            // Four bytes make a pixel: the first is set to 200 and the fourth to 255, and the two
            // between stay 0.
            for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 3] = 255; }
            return px;
        }
    }

    static (IconRenderer Icons, GameObject Truck) Scene()
    {
        var rig = new GameObject("Icons");
        var icons = rig.AddComponent<IconRenderer>();
        var cam = new GameObject("Icon camera", rig.Transform).AddComponent<Camera>();
        // Switched off so that the camera does not draw with the normal frames, only when the icon
        // renderer asks.
        cam.Enabled = false;
        icons.camera = cam;
        icons.mount = new GameObject("Mount", rig.Transform).Transform;
        // Placed away from the origin so that the expected camera position of (100, 0, -3) shows
        // that the offset is added to the mount.
        icons.mount.Position = new Vector3(100f, 0f, 0f);
        icons.cameraOffset = new Vector3(0f, 0f, -3f);
        var truck = new GameObject("Truck");
        var body = new GameObject("Body", truck.Transform);
        // The long side of 3 lies along z, so scaling by another axis would give a different
        // factor from the one checked.
        body.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        body.AddComponent<MeshRenderer>();
        return (icons, truck);
    }

    [Fact]
    public void An_icon_frames_a_sized_copy_replaces_the_whole_file_and_puts_the_camera_back()
    {
        using var t = new GameTestHost();
        var backend = new FlatBackend();
        CameraRendering.Backend = backend;
        try
        {
            var (icons, truck) = Scene();
            Assert.Same(icons, IconRenderer.instance);
            // This texture and the active one below are real and distinct, so putting them back
            // can be told apart from merely clearing to null.
            var earlier = new RenderTexture(8, 8, "earlier");
            icons.camera!.TargetTexture = earlier;
            var active = new RenderTexture(4, 4, "active");
            RenderTexture.Active = active;
            var path = Path.Combine(t.Folder, "icons", "truck.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // If the old file were overwritten without being cut short, its tail would remain and
            // the byte comparison below would fail.
            File.WriteAllBytes(path, new byte[200_000]); // a longer file than the icon

            float turned = 0f;
            // The callback receives the copy after sizing, so it sees 1.5 / 3 = 0.5; the starting
            // 0 shows whether it ran at all.
            var tex = icons.RenderIconPNG(path, truck, copy => turned = copy.Transform.LocalScale.X, 32)!;

            Assert.Equal((32, 32), (tex.Width, tex.Height));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(tex.EncodeToPNG(), bytes);
            Assert.True(Texture.TryReadPngSize(bytes, out int w, out int h) && w == 32 && h == 32);
            // sized to 1.5 units along its longest side (3), and the camera looked at it from the offset
            Assert.Equal(0.5f, turned, 4);
            var r = Assert.Single(backend.Renders);
            Assert.Equal(new Vector3(100f, 0f, -3f), r.Position);
            // From z = -3 towards the mount at z = 0 the view runs along +z.
            Assert.Equal(1f, r.Forward.Z, 3);
            Assert.Equal((32, 1), (r.Size, r.Objects));
            // the copy is gone at once; the camera and the active target are as they were
            Assert.Equal(0, icons.mount!.ChildCount);
            Assert.Same(earlier, icons.camera.TargetTexture);
            Assert.Same(active, RenderTexture.Active);
        }
        finally
        {
            CameraRendering.Backend = null;
            RenderTexture.Active = null;
        }
    }

    [Fact]
    public void Headless_there_is_no_icon_and_no_file_only_a_log_line()
    {
        using var t = new GameTestHost();
        var (icons, truck) = Scene();
        using var log = EngineLog.Capture();
        var path = Path.Combine(t.Folder, "none.png");
        // No backend is set here, so there are no pixels to encode; null comes back and the path
        // is left untouched.
        Assert.Null(icons.RenderIconPNG(path, truck));
        Assert.False(File.Exists(path));
        Assert.True(log.Contains("draws nothing"));
        // The failing path must also take its temporary target off the camera again.
        Assert.Null(icons.camera!.TargetTexture);
    }
}
