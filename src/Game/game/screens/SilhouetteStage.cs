using System.Numerics;

namespace Game.Screens;

/// <summary>
/// The stage of the unlock progress: its own camera framing the display model that is on, three
/// quarters from the front, and the picture it takes of it, which the screen shows once in shadow
/// and once filling up in colour. The level's camera is not used, so nothing of the level shows.
/// </summary>
public class SilhouetteStage : Behaviour
{
    public const int PictureSize = 512;

    /// <summary>How much of the picture's half-width the model may take, at most.</summary>
    const float Margin = 1.08f;

    /// <summary>Where the camera looks from, relative to the model's centre (before scaling by its size).</summary>
    static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(-0.75f, 0.45f, 1f));

    public Camera? cam;
    public SilhouetteDisplay? display;

    /// <summary>The model framed by the last <see cref="Frame"/>, or none.</summary>
    public GameObject? Framed { get; private set; }

    public override void Awake()
    {
        // it only takes pictures: the level keeps the window's 3D pass
        if (cam.OrNull() is { } c) c.Enabled = false;
    }

    /// <summary>Points the camera at the display model that is on; false when none is.</summary>
    public bool Frame()
    {
        Framed = null;
        var camera = cam.OrNull();
        var shown = display.OrNull()?.displayModels.Select(d => d.model.OrNull()).FirstOrDefault(m => m is not null && m.GameObject.ActiveInHierarchy);
        if (camera is null || shown is null || GameUtil.CombinedBounds(shown.GameObject) is not { } bounds) return false;
        // the view's axes do not depend on the distance: look first, then back off until every
        // corner of the model's box is inside the square picture, with a little air round it
        var t = camera.Transform;
        t.Position = bounds.Center + ViewDirection;
        t.LookAt(bounds.Center, Vector3.UnitY);
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) / Margin;
        float distance = 0.1f, nearest = float.MaxValue, farthest = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z) - bounds.Center;
            float along = Vector3.Dot(corner, t.Forward);
            float across = Math.Max(MathF.Abs(Vector3.Dot(corner, t.Right)), MathF.Abs(Vector3.Dot(corner, t.Up)));
            distance = Math.Max(distance, across / tan - along);
            nearest = Math.Min(nearest, along);
            farthest = Math.Max(farthest, along);
        }
        t.Position = bounds.Center + ViewDirection * distance;
        camera.NearClip = Math.Max(0.05f, (distance + nearest) * 0.5f);
        camera.FarClip = distance + farthest + 1f;
        Framed = shown.GameObject;
        return true;
    }

    /// <summary>
    /// A picture of the framed model on a clear ground and its outline (the picture's shape in white,
    /// to be tinted), or none where the host draws nothing (the screen then shows the vehicle's icon).
    /// </summary>
    public (Sprite Picture, Sprite Outline)? TakePicture()
    {
        var camera = cam.OrNull();
        if (camera is null || !Frame()) return null;
        var target = new RenderTexture(PictureSize, PictureSize, "silhouette") { DepthBits = 16, Filter = FilterMode.Trilinear };
        var background = camera.Background;
        var previousTarget = camera.TargetTexture;
        var previousActive = RenderTexture.Active;
        try
        {
            // clear round the model, so the picture is the vehicle's outline
            camera.Background = background with { A = 0f };
            camera.TargetTexture = target;
            if (!camera.Render()) return null;
            RenderTexture.Active = target;
            if (target.ReadPixels() is not { Pixels: { } pixels } taken) return null;
            return Cropped(pixels, taken.Width, taken.Height);
        }
        finally
        {
            camera.Background = background;
            camera.TargetTexture = previousTarget;
            RenderTexture.Active = previousActive;
            target.Release();
        }
    }

    /// <summary>
    /// The picture cut to the vehicle, so the fill's share of the width is the vehicle's share, and
    /// its outline; none when nothing was drawn.
    /// </summary>
    static (Sprite Picture, Sprite Outline)? Cropped(byte[] pixels, int width, int height)
    {
        int x0 = width, y0 = height, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (pixels[(y * width + x) * 4 + 3] == 0) continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        if (x1 < 0) return null;
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var picture = new byte[w * h * 4];
        for (int y = 0; y < h; y++) Array.Copy(pixels, ((y0 + y) * width + x0) * 4, picture, y * w * 4, w * 4);
        var shape = (byte[])picture.Clone();
        for (int i = 0; i < shape.Length; i += 4) shape[i] = shape[i + 1] = shape[i + 2] = 255;
        return (Sprite.Create(Texture.FromPixels(w, h, picture, "silhouette")), Sprite.Create(Texture.FromPixels(w, h, shape, "silhouette outline")));
    }
}
