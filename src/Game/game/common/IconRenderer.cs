using System.Numerics;

namespace Game.Common;

/// <summary>
/// Renders a copy of a scene object into a square icon with its own camera: the copy is placed on the
/// mount, sized to 1.5 units, framed from <see cref="cameraOffset"/> and drawn once. The camera's
/// target and the active render target are put back afterwards, so the camera can be used again.
/// Where the host draws nothing (headless) there is no picture.
/// </summary>
public sealed class IconRenderer : Behaviour
{
    static SceneRef<IconRenderer> _instance;

    public static IconRenderer? instance => _instance.Value;

    public Camera? camera;
    public Transform? mount;
    public Vector3 cameraOffset = new(0f, 0.6f, -2.6f);
    public string manualRenderPath = "Assets/test.png";
    public int manualRenderResolution = 256;

    public override void Awake() => _instance.Set(this);

    public Texture? RenderIconTexture(Template? template, Action<GameObject>? op = null, int resolution = 256) =>
        Render(template is null ? null : parent => template.Instantiate(parent), op, resolution);

    public Texture? RenderIconTexture(GameObject? template, Action<GameObject>? op = null, int resolution = 256) =>
        Render(template is null ? null : parent => GameObject.Instantiate(template, parent), op, resolution);

    public Sprite? RenderIconSprite(GameObject? template, Action<GameObject>? op = null, int resolution = 256) =>
        RenderIconTexture(template, op, resolution) is { } texture ? Sprite.Create(texture) : null;

    /// <summary>Renders and writes the icon as a PNG file, replacing any file there; none (and no file) when nothing was drawn.</summary>
    public Texture? RenderIconPNG(string path, GameObject? template, Action<GameObject>? op = null, int resolution = 256)
    {
        var texture = RenderIconTexture(template, op, resolution);
        if (texture is null)
        {
            EngineLog.Warning($"No icon was drawn, so {path} is not written.", this);
            return null;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // the whole file is replaced: a shorter picture must not keep the tail of a longer one
            File.WriteAllBytes(path, texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"The icon could not be written to {path}: {e.Message}", this);
        }
        return texture;
    }

    Texture? Render(Func<Transform?, GameObject>? make, Action<GameObject>? op, int resolution)
    {
        if (!camera.IsAlive())
        {
            EngineLog.Error($"{Name} has no icon camera; no icon is drawn.", this);
            return null;
        }
        GameObject? copy = null;
        try
        {
            if (make is not null)
            {
                copy = make(mount.OrNull());
                copy.SetActive(true);
                var t = copy.Transform;
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                t.LocalScale = Vector3.One;
                GameUtil.SizeObjectToFixedWorldSize(copy, 1.5f);
                op?.Invoke(copy);
                var centre = GameUtil.CombinedBounds(copy)?.Center ?? t.Position;
                camera!.Transform.Position = centre + cameraOffset;
                camera.Transform.LookAt(centre, Vector3.UnitY);
            }

            var target = new RenderTexture(resolution, resolution, "icon") { DepthBits = 16, Filter = FilterMode.Trilinear };
            var previousTarget = camera!.TargetTexture;
            var previousActive = RenderTexture.Active;
            try
            {
                camera.TargetTexture = target;
                camera.Render();
                RenderTexture.Active = target;
                return target.ReadPixels();
            }
            finally
            {
                camera.TargetTexture = previousTarget;
                RenderTexture.Active = previousActive;
                target.Release();
            }
        }
        finally
        {
            if (copy is not null) EngineObject.DestroyImmediate(copy);
        }
    }
}
