namespace Game.Screens;

/// <summary>The small pictures of the level interface, drawn once in code (stars, the coin, the steering wheel, hearts, switches).</summary>
public static class GamePictures
{
    static Sprite? disc, tick, star, coin, wheel, play, heart, cog, soundOn, soundOff, hapticsOn, hapticsOff, bonus, dial, pedalUp, pedalDown;
    static readonly Dictionary<int, Sprite> groups = new();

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

    /// <summary>A white disc with a soft edge; tinted, the world map's nodes.</summary>
    public static Sprite Disc => disc ??= Sprite.Create(Draw(128, "disc", (x, y) =>
        (1f, 1f, 1f, Clamp01((0.48f - MathF.Sqrt(x * x + y * y)) * 128f + 0.5f))));

    /// <summary>A white tick: a level done with every star.</summary>
    public static Sprite Tick => tick ??= Sprite.Create(Draw(96, "tick", (x, y) =>
    {
        // two strokes meeting low on the left of centre
        float d1 = Segment(x, y, -0.32f, 0.02f, -0.1f, 0.24f), d2 = Segment(x, y, -0.1f, 0.24f, 0.34f, -0.22f);
        return (1f, 1f, 1f, Clamp01((0.09f - MathF.Min(d1, d2)) * 96f + 0.5f));
    }));

    static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Clamp01(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy));
        float px = ax + t * dx - x, py = ay + t * dy - y;
        return MathF.Sqrt(px * px + py * py);
    }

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

    /// <summary>A speed dial: a dark disc with a light arc from 80 degrees left of up to 80 right, red past the limit.</summary>
    public static Sprite Dial => dial ??= Sprite.Create(Draw(256, "dial", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float cover = Clamp01((0.48f - r) * 256f + 0.5f);
        float a = MathF.Atan2(x, -y) * 180f / MathF.PI; // 0 up, + to the right
        bool band = r > 0.36f && r < 0.44f && MathF.Abs(a) <= 80f;
        if (band) return a > 40f ? (0.9f, 0.2f, 0.15f, cover) : (0.9f, 0.9f, 0.92f, cover);
        return (0.1f, 0.1f, 0.13f, cover * 0.9f);
    }));

    /// <summary>The accelerator pedal, up (ridged, light) or pressed down (darker, lower ridges).</summary>
    public static Sprite PedalUp => pedalUp ??= Pedal("pedal up", false);
    public static Sprite PedalDown => pedalDown ??= Pedal("pedal down", true);

    static Sprite Pedal(string name, bool down) => Sprite.Create(Draw(128, name, (x, y) =>
    {
        float cover = RoundedSquare(x, y, 0.46f, 0.12f, 128f);
        float shift = down ? 0.04f : 0f;
        bool ridge = MathF.Abs(x) < 0.3f && ((y - shift + 0.5f) * 8f % 1f) < 0.35f && MathF.Abs(y - shift) < 0.36f;
        var body = down ? (0.25f, 0.5f, 0.3f) : (0.35f, 0.75f, 0.4f);
        return ridge ? (0.15f, 0.2f, 0.15f, cover) : (body.Item1, body.Item2, body.Item3, cover);
    }));

    /// <summary>A red heart with a soft highlight: one life. Tinted dark it reads as a life lost.</summary>
    public static Sprite Heart => heart ??= Sprite.Create(Draw(96, "heart", (x, y) =>
    {
        // the classic heart curve, y turned up and nudged so the shape sits in the middle
        float hx = x * 2.5f, hy = -y * 2.5f + 0.2f;
        float a = hx * hx + hy * hy - 1f;
        float f = a * a * a - hx * hx * hy * hy * hy;
        float cover = Clamp01(-f * 24f + 0.5f);
        float shine = MathF.Max(0f, 1f - MathF.Sqrt((x + 0.17f) * (x + 0.17f) + (y + 0.12f) * (y + 0.12f)) / 0.12f);
        return (0.9f + 0.1f * shine, 0.15f + 0.6f * shine, 0.2f + 0.6f * shine, cover);
    }));

    /// <summary>A light cog on a dark disc: the settings button.</summary>
    public static Sprite Cog => cog ??= Sprite.Create(Draw(96, "cog", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        float disc = Clamp01((0.48f - r) * 96f + 0.5f);
        float outer = MathF.Cos(8f * a) > 0.2f ? 0.38f : 0.3f;
        float cogCover = Clamp01((outer - r) * 96f + 0.5f) * Clamp01((r - 0.12f) * 96f + 0.5f);
        var c = Mix((0.12f, 0.12f, 0.16f), (0.92f, 0.92f, 0.95f), cogCover);
        return (c.R, c.G, c.B, disc * 0.9f + cogCover * 0.1f);
    }));

    /// <summary>A speaker with sound waves: sound is on.</summary>
    public static Sprite SoundOn => soundOn ??= Sprite.Create(Draw(96, "sound on", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        bool waves = x > 0.02f && MathF.Abs(y) < x && ((r > 0.16f && r < 0.21f) || (r > 0.28f && r < 0.33f));
        return Speaker(x, y) || waves ? (1f, 1f, 1f, 1f) : (0f, 0f, 0f, 0f);
    }));

    /// <summary>The speaker crossed out in red: sound is off.</summary>
    public static Sprite SoundOff => soundOff ??= Sprite.Create(Draw(96, "sound off", (x, y) =>
    {
        float dx = x - 0.2f;
        bool cross = MathF.Abs(dx) < 0.12f && MathF.Abs(y) < 0.12f && (MathF.Abs(dx - y) < 0.04f || MathF.Abs(dx + y) < 0.04f);
        return cross ? (0.95f, 0.3f, 0.25f, 1f) : Speaker(x, y) ? (1f, 1f, 1f, 1f) : (0f, 0f, 0f, 0f);
    }));

    /// <summary>A phone shaking between two pairs of lines: vibration is on.</summary>
    public static Sprite HapticsOn => hapticsOn ??= Sprite.Create(Draw(96, "haptics on", (x, y) =>
    {
        float ax = MathF.Abs(x);
        bool lines = (ax > 0.22f && ax < 0.26f && MathF.Abs(y) < 0.16f) || (ax > 0.32f && ax < 0.36f && MathF.Abs(y) < 0.09f);
        return Phone(x, y) || lines ? (1f, 1f, 1f, 1f) : (0f, 0f, 0f, 0f);
    }));

    /// <summary>The phone struck through in red: vibration is off.</summary>
    public static Sprite HapticsOff => hapticsOff ??= Sprite.Create(Draw(96, "haptics off", (x, y) =>
    {
        bool slash = MathF.Abs(x + y) < 0.04f && MathF.Abs(x) < 0.33f;
        return slash ? (0.95f, 0.3f, 0.25f, 1f) : Phone(x, y) ? (1f, 1f, 1f, 1f) : (0f, 0f, 0f, 0f);
    }));

    /// <summary>A gift box on a purple tile: the bonus level's slot in the level strip.</summary>
    public static Sprite BonusLevel => bonus ??= Sprite.Create(Draw(128, "bonus level", (x, y) =>
    {
        float tile = RoundedSquare(x, y, 0.47f, 0.12f, 128f);
        var c = (R: 0.45f, G: 0.22f, B: 0.72f);
        bool body = MathF.Abs(x) < 0.27f && y > -0.04f && y < 0.32f;
        bool lid = MathF.Abs(x) < 0.32f && y > -0.15f && y <= -0.04f;
        bool ribbon = (body || lid) && MathF.Abs(x) < 0.05f;
        float bl = (x + 0.11f) * (x + 0.11f) + (y + 0.22f) * (y + 0.22f), br = (x - 0.11f) * (x - 0.11f) + (y + 0.22f) * (y + 0.22f);
        bool bow = y < -0.15f && (bl < 0.0064f || br < 0.0064f);
        if (ribbon || bow) c = (1f, 0.82f, 0.2f);
        else if (lid) c = (0.98f, 0.4f, 0.45f);
        else if (body) c = (0.9f, 0.28f, 0.38f);
        return (c.R, c.G, c.B, tile);
    }));

    /// <summary>
    /// The strip's last slot for one group of five levels: a chequered finish flag on a tile whose
    /// colour changes from group to group, so each group reads as its own stretch of road.
    /// </summary>
    public static Sprite Group(int index)
    {
        if (groups.TryGetValue(index, out var sprite)) return sprite;
        var tint = GroupColours[((index % GroupColours.Length) + GroupColours.Length) % GroupColours.Length];
        sprite = Sprite.Create(Draw(128, "level group " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), (x, y) =>
        {
            float tile = RoundedSquare(x, y, 0.47f, 0.12f, 128f);
            if (x > -0.27f && x < -0.22f && y > -0.34f && y < 0.36f) return (0.95f, 0.95f, 0.95f, tile);
            if (x >= -0.22f && x < 0.3f && y > -0.34f && y < 0.02f)
            {
                int cx = (int)MathF.Floor((x + 0.22f) / 0.13f), cy = (int)MathF.Floor((y + 0.34f) / 0.12f);
                return (cx + cy) % 2 == 0 ? (0.08f, 0.08f, 0.1f, tile) : (1f, 1f, 1f, tile);
            }
            return (tint.R, tint.G, tint.B, tile);
        }));
        groups[index] = sprite;
        return sprite;
    }

    /// <summary>Group pictures for the first <paramref name="count"/> groups.</summary>
    public static Sprite?[] Groups(int count)
    {
        var all = new Sprite?[Math.Max(0, count)];
        for (int i = 0; i < all.Length; i++) all[i] = Group(i);
        return all;
    }

    static readonly (float R, float G, float B)[] GroupColours =
    [
        (0.2f, 0.55f, 0.85f), (0.25f, 0.65f, 0.35f), (0.9f, 0.55f, 0.15f), (0.8f, 0.25f, 0.3f), (0.55f, 0.35f, 0.8f), (0.15f, 0.6f, 0.6f),
    ];

    static bool Speaker(float x, float y) =>
        (x > -0.32f && x < -0.17f && MathF.Abs(y) < 0.1f) || (x >= -0.17f && x < 0.02f && MathF.Abs(y) < 0.1f + (x + 0.17f) * 1.1f);

    static bool Phone(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        bool inside = ax < 0.15f && ay < 0.3f;
        bool screen = ax < 0.1f && y > -0.23f && y < 0.18f;
        return inside && !screen;
    }

    internal static float RoundedSquare(float x, float y, float half, float radius, float size)
    {
        float qx = MathF.Abs(x) - half + radius, qy = MathF.Abs(y) - half + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        return Clamp01(-d * size + 0.5f);
    }

    static (float R, float G, float B) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    static readonly float[] Spokes = [90f, 210f, 330f];

    /// <summary>Fills a square texture from a shader of centred coordinates (-0.5..0.5, y down).</summary>
    internal static Texture Draw(int size, string name, Func<float, float, (float R, float G, float B, float A)> shade)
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

    internal static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
