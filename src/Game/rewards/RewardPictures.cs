namespace Game.Rewards;

/// <summary>The rewards' own small pictures, drawn once in code: the bitcoin coin, the gem and the wheel.</summary>
public static class RewardPictures
{
    static Sprite? bitcoin, gem, pointer;
    static readonly Dictionary<(int, float), Sprite> wheels = new();

    /// <summary>An orange coin with a white "B" of two bowls and a spine.</summary>
    public static Sprite Bitcoin => bitcoin ??= Sprite.Create(GamePictures.Draw(96, "bitcoin", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float cover = GamePictures.Clamp01((0.48f - r) * 96f + 0.5f);
        bool spine = x > -0.17f && x < -0.07f && MathF.Abs(y) < 0.27f;
        bool bowls = Ring(x + 0.02f, y + 0.12f) || Ring(x + 0.02f, y - 0.12f);
        bool ticks = MathF.Abs(x + 0.06f) < 0.03f && MathF.Abs(y) > 0.25f && MathF.Abs(y) < 0.34f;
        bool letter = (spine || bowls || ticks) && x > -0.17f;
        return letter ? (1f, 1f, 1f, cover) : (0.97f, 0.58f, 0.1f, cover);
    }));

    static bool Ring(float x, float y)
    {
        float rx = x / 0.17f, ry = y / 0.13f;
        float d = MathF.Sqrt(rx * rx + ry * ry);
        return d < 1f && d > 0.45f && x > -0.05f;
    }

    /// <summary>A cut blue-violet gem.</summary>
    public static Sprite Gem => gem ??= Sprite.Create(GamePictures.Draw(96, "gem", (x, y) =>
    {
        // a crown above, a point below
        bool top = y < -0.1f && y > -0.3f && MathF.Abs(x) < 0.38f - (y + 0.3f) * 0.4f;
        bool bottom = y >= -0.1f && MathF.Abs(x) < 0.38f * (1f - (y + 0.1f) / 0.5f);
        if (!top && !bottom) return (0f, 0f, 0f, 0f);
        float facet = top ? 0.9f : (x < 0f ? 0.7f : 0.55f);
        return (0.45f * facet, 0.55f * facet, 1f * facet, 1f);
    }));

    /// <summary>A wheel of eight sectors in two alternating colours with a light rim; the sector at <c>prizeTile</c> is gold.</summary>
    public static Sprite Wheel(int prizeTile, float firstAngle)
    {
        if (!wheels.TryGetValue((prizeTile, firstAngle), out var sprite))
            wheels[(prizeTile, firstAngle)] = sprite = DrawWheel(prizeTile, firstAngle);
        return sprite;
    }

    static Sprite DrawWheel(int prizeTile, float firstAngle) => Sprite.Create(GamePictures.Draw(256, "wheel", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float cover = GamePictures.Clamp01((0.49f - r) * 256f + 0.5f);
        if (r > 0.455f) return (0.95f, 0.95f, 0.98f, cover);
        // y runs down in the picture; angles count up anticlockwise as on the canvas
        float deg = MathF.Atan2(-y, x) * 180f / MathF.PI;
        int sector = (int)MathF.Floor((((deg - firstAngle + 22.5f) % 360f) + 360f) % 360f / 45f);
        if (sector == prizeTile) return (1f, 0.82f, 0.2f, cover);
        return sector % 2 == 0 ? (0.2f, 0.35f, 0.75f, cover) : (0.28f, 0.5f, 0.9f, cover);
    }));

    /// <summary>A downward-pointing marker for the top of the wheel.</summary>
    public static Sprite Pointer => pointer ??= Sprite.Create(GamePictures.Draw(64, "pointer", (x, y) =>
    {
        bool inside = y > -0.4f && y < 0.4f && MathF.Abs(x) < 0.35f * (0.4f - y) / 0.8f;
        return inside ? (0.95f, 0.25f, 0.2f, 1f) : (0f, 0f, 0f, 0f);
    }));
}
