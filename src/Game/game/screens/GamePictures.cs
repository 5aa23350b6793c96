using Engine.UI;

namespace Game.Screens;

/// <summary>The small pictures of the level interface, drawn once in code (stars, the coin, the steering wheel).</summary>
public static class GamePictures
{
    static Sprite? star, coin, wheel, play;

    /// <summary>A gold five-pointed star; tinted grey it reads as a star not earned.</summary>
    public static Sprite Star => star ??= Sprite.Create(Draw(128, "star", (x, y) =>
    {
        float a = MathF.Atan2(x, -y), r = MathF.Sqrt(x * x + y * y);
        // the star's edge: radius swings between the inner and outer points five times round
        float k = MathF.Abs(((a / (2f * MathF.PI) * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 0.45f * (0.5f + 0.5f * k * k) + 0.03f;
        float cover = Clamp01((edge - r) * 128f + 0.5f);
        float shade = 0.8f + 0.2f * (1f - r / 0.5f);
        return (1f * shade, 0.78f * shade, 0.15f, cover);
    }));

    /// <summary>A gold coin with a darker rim.</summary>
    public static Sprite Coin => coin ??= Sprite.Create(Draw(96, "coin", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float cover = Clamp01((0.48f - r) * 96f + 0.5f);
        bool rim = r > 0.38f;
        return rim ? (0.85f, 0.6f, 0.1f, cover) : (1f, 0.82f, 0.25f, cover);
    }));

    /// <summary>A dark steering wheel with three spokes and a gold mark at the top.</summary>
    public static Sprite SteeringWheel => wheel ??= Sprite.Create(Draw(256, "steering wheel", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float rim = Clamp01((0.49f - r) * 256f + 0.5f) * Clamp01((r - 0.39f) * 256f + 0.5f);
        float hub = Clamp01((0.13f - r) * 256f + 0.5f);
        float spokes = 0f;
        foreach (float deg in Spokes)
        {
            float ang = deg * MathX.Deg2Rad, ux = MathF.Cos(ang), uy = MathF.Sin(ang);
            float along = x * ux + y * uy, across = MathF.Abs(-x * uy + y * ux);
            if (along > 0f && r < 0.4f) spokes = MathF.Max(spokes, Clamp01((0.05f - across) * 256f + 0.5f));
        }
        bool mark = r > 0.39f && MathF.Abs(x) < 0.03f && y < 0f;
        float alpha = MathF.Max(MathF.Max(rim, hub), spokes);
        return mark ? (0.94f, 0.75f, 0.16f, alpha) : (0.16f, 0.16f, 0.19f, alpha);
    }));

    /// <summary>A white play triangle in a dark disc: the mark of a button that plays a video.</summary>
    public static Sprite Play => play ??= Sprite.Create(Draw(96, "play", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float disc = Clamp01((0.48f - r) * 96f + 0.5f);
        // a triangle pointing right: inside the three edges
        bool inside = x > -0.16f && x - 0.2f < -1.6f * MathF.Abs(y) + 0.06f;
        return inside ? (1f, 1f, 1f, disc) : (0.1f, 0.35f, 0.15f, disc);
    }));

    static readonly float[] Spokes = [90f, 210f, 330f];

    /// <summary>Fills a square texture from a shader of centred coordinates (-0.5..0.5, y down).</summary>
    static Texture Draw(int size, string name, Func<float, float, (float R, float G, float B, float A)> shade)
    {
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var (r, g, b, a) = shade((px + 0.5f) / size - 0.5f, (py + 0.5f) / size - 0.5f);
                int i = (py * size + px) * 4;
                rgba[i] = Byte(r);
                rgba[i + 1] = Byte(g);
                rgba[i + 2] = Byte(b);
                rgba[i + 3] = Byte(a);
            }
        return Texture.FromPixels(size, size, rgba, name);
    }

    static byte Byte(float v) => (byte)(Clamp01(v) * 255f + 0.5f);

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
