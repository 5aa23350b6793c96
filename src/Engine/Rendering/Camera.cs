namespace Engine.Rendering;

/// <summary>A perspective camera; the main camera is the one the 3D pass draws from.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.45f, 0.72f, 0.92f);

    /// <summary>
    /// Order among cameras: the 3D pass draws from the enabled camera of highest depth, so a map's or a
    /// stage's camera switched on over the main one takes the view without switching the main one off.
    /// </summary>
    public float Depth { get; set; }

    /// <summary>
    /// The camera the 3D pass draws from: the enabled camera of highest <see cref="Depth"/>; among
    /// equals the one tagged "MainCamera", else the first.
    /// </summary>
    public static Camera? Drawing
    {
        get
        {
            Camera? best = null;
            bool bestTagged = false;
            foreach (var go in World.Current.objects)
            {
                if (go.destroyed || !go.activeInHierarchy) continue;
                var cam = go.GetComponent<Camera>();
                if (cam is null || !cam.Enabled) continue;
                bool tagged = go.CompareTag(MainCameraTag);
                if (best is null || cam.Depth > best.Depth || (cam.Depth == best.Depth && tagged && !bestTagged))
                {
                    best = cam;
                    bestTagged = tagged;
                }
            }
            return best;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var go in World.Current.objects)
            {
                if (go.destroyed || !go.activeInHierarchy) continue;
                var cam = go.GetComponent<Camera>();
                if (cam is null || !cam.Enabled) continue;
                if (go.CompareTag(MainCameraTag)) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>Where <see cref="Render"/> draws; none means the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Draws the scene once from this camera into its <see cref="TargetTexture"/> (enabled or not).
    /// False, with a log line, when there is no target or this host draws nothing.
    /// </summary>
    public bool Render()
    {
        var target = TargetTexture;
        if (target is null || target.Released)
        {
            EngineLog.Warning($"Camera {Name} was asked to render with no render target; nothing is drawn.", this);
            return false;
        }
        var backend = CameraRendering.Backend;
        if (backend is null)
        {
            EngineLog.Info($"Camera {Name}: this host draws nothing, so the {target.Width} x {target.Height} render stays empty.", this);
            return false;
        }
        target.Pixels = backend.Render(this, target.Width, target.Height);
        return target.Pixels is not null;
    }

    /// <summary>Aspect of the screen, width over height.</summary>
    public static float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    /// <summary>Window pixel (top-left origin) of a world point; Z is the distance in front of the camera (negative behind).</summary>
    public System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * tan * Aspect);
        float ndcY = local.Y / (d * tan);
        return new System.Numerics.Vector3((ndcX * 0.5f + 0.5f) * Screen.Width, (0.5f - ndcY * 0.5f) * Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a window pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(System.Numerics.Vector2 pixel)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = pixel.X / Math.Max(1, Screen.Width) * 2f - 1f;
        float ndcY = 1f - pixel.Y / Math.Max(1, Screen.Height) * 2f;
        var dirLocal = new System.Numerics.Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        var dir = System.Numerics.Vector3.Normalize(Transform.TransformDirection(dirLocal));
        return new Ray(Transform.Position, dir);
    }
}

public readonly record struct Ray(System.Numerics.Vector3 Origin, System.Numerics.Vector3 Direction)
{
    public System.Numerics.Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
