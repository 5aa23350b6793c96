using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A part of a texture shown by an image: its pixel rectangle (top-left origin) and, for sliced
/// images, the borders (left, bottom, right, top) in pixels that keep their size when stretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect pixelRect, Vector4 border = default, string name = "")
    {
        Texture = texture;
        PixelRect = pixelRect;
        Border = border;
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    public Texture Texture { get; }
    public Rect PixelRect { get; }
    public Vector4 Border { get; }
    public string Name { get; }

    public Vector2 Size => PixelRect.Size;
    public bool HasBorder => Border != Vector4.Zero;

    public static Sprite Create(Texture texture, Vector4 border = default) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), border);

    /// <summary>A sprite of a whole PNG under assets ("ui/button"); none (with a log line) when missing.</summary>
    public static Sprite? Load(string resourcePath, Vector4 border = default)
    {
        var tex = Texture.Load(resourcePath);
        return tex is null ? null : Create(tex, border);
    }

    /// <summary>Texture coordinates (0..1, top-left origin) of a pixel rectangle of this sprite.</summary>
    internal void UV(Rect pixels, out float u0, out float v0, out float u1, out float v1)
    {
        float tw = Math.Max(1, Texture.Width), th = Math.Max(1, Texture.Height);
        u0 = (PixelRect.X + pixels.X) / tw;
        v0 = (PixelRect.Y + pixels.Y) / th;
        u1 = (PixelRect.X + pixels.XMax) / tw;
        v1 = (PixelRect.Y + pixels.YMax) / th;
    }

    public override string ToString() => Name;
}
