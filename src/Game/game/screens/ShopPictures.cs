using static Game.Screens.GamePictures;

namespace Game.Screens;

/// <summary>The shop's and the bundle cards' pictures, drawn once in code as the level interface's are.</summary>
public static class ShopPictures
{
    static Sprite? frame, tile, iapTile, iapMark, hint, badge, bag, gem, left, right, noAds, coins, card;

    /// <summary>A light rounded tile behind a skin's icon.</summary>
    public static Sprite Tile => tile ??= Sprite.Create(Draw(128, "shop tile", (x, y) =>
    {
        float cover = RoundedSquare(x, y, 0.48f, 0.1f, 128f);
        float inner = RoundedSquare(x, y, 0.44f, 0.08f, 128f);
        return inner > 0.5f ? (0.93f, 0.94f, 0.97f, cover) : (0.7f, 0.73f, 0.8f, cover);
    }));

    /// <summary>A gold rounded ring: the frame round the tile of the skin the shop is about.</summary>
    public static Sprite SelectedFrame => frame ??= Sprite.Create(Draw(128, "selected frame", (x, y) =>
    {
        float outer = RoundedSquare(x, y, 0.49f, 0.12f, 128f);
        float inner = RoundedSquare(x, y, 0.43f, 0.1f, 128f);
        return (1f, 0.8f, 0.15f, outer * (1f - inner));
    }));

    /// <summary>The tile of an in-app skin: purple with a gold rim.</summary>
    public static Sprite IapTile => iapTile ??= Sprite.Create(Draw(128, "in-app tile", (x, y) =>
    {
        float cover = RoundedSquare(x, y, 0.48f, 0.1f, 128f);
        float inner = RoundedSquare(x, y, 0.43f, 0.08f, 128f);
        float glow = 1f - Clamp01(MathF.Sqrt(x * x + y * y) / 0.6f);
        return inner > 0.5f ? (0.45f + 0.25f * glow, 0.25f + 0.2f * glow, 0.7f + 0.2f * glow, cover) : (0.95f, 0.75f, 0.2f, cover);
    }));

    /// <summary>A gold disc with a dark "$": the corner mark of an in-app skin.</summary>
    public static Sprite IapMark => iapMark ??= Sprite.Create(Draw(64, "in-app mark", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float cover = Clamp01((0.48f - r) * 64f + 0.5f);
        // an S from two arcs and a bar through them
        float upper = MathF.Abs(MathF.Sqrt(x * x + (y + 0.1f) * (y + 0.1f)) - 0.12f), lower = MathF.Abs(MathF.Sqrt(x * x + (y - 0.1f) * (y - 0.1f)) - 0.12f);
        bool s = (upper < 0.035f && !(x > 0.02f && y > -0.12f && y < -0.02f)) || (lower < 0.035f && !(x < -0.02f && y < 0.12f && y > 0.02f));
        bool bar = MathF.Abs(x) < 0.03f && MathF.Abs(y) < 0.33f;
        return s || bar ? (0.35f, 0.2f, 0.05f, cover) : (1f, 0.8f, 0.2f, cover);
    }));

    /// <summary>A green arrow pointing down at a tile: the onboarding skin's hint.</summary>
    public static Sprite OnboardingHint => hint ??= Sprite.Create(Draw(96, "onboarding hint", (x, y) =>
    {
        bool shaft = MathF.Abs(x) < 0.1f && y > -0.42f && y < 0.05f;
        bool head = y >= 0.0f && y < 0.42f && MathF.Abs(x) < 0.36f * (0.42f - y) / 0.42f + 0.02f;
        bool rim = !shaft && !head && ((MathF.Abs(x) < 0.14f && y > -0.46f && y < 0.05f) || (y >= -0.04f && y < 0.46f && MathF.Abs(x) < 0.42f * (0.46f - y) / 0.5f + 0.04f));
        if (shaft || head) return (0.3f, 0.9f, 0.35f, 1f);
        return rim ? (0.05f, 0.25f, 0.08f, 1f) : (0f, 0f, 0f, 0f);
    }));

    /// <summary>A red disc with a white "!": something new.</summary>
    public static Sprite Badge => badge ??= Sprite.Create(Draw(64, "badge", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float cover = Clamp01((0.48f - r) * 64f + 0.5f);
        bool mark = (MathF.Abs(x) < 0.06f && y > -0.3f && y < 0.08f) || (x * x + (y - 0.22f) * (y - 0.22f) < 0.005f);
        return mark ? (1f, 1f, 1f, cover) : (0.9f, 0.15f, 0.15f, cover);
    }));

    /// <summary>A shopping bag on an orange disc: the HUD's shop button.</summary>
    public static Sprite Bag => bag ??= Sprite.Create(Draw(128, "shop bag", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float disc = Clamp01((0.48f - r) * 128f + 0.5f);
        bool body = MathF.Abs(x) < 0.24f - (y + 0.05f) * 0.06f && y > -0.08f && y < 0.3f;
        float hr = MathF.Sqrt(x * x + (y + 0.08f) * (y + 0.08f));
        bool handle = y < -0.08f && hr > 0.1f && hr < 0.15f;
        return body || handle ? (1f, 1f, 1f, disc) : (0.95f, 0.5f, 0.12f, disc);
    }));

    /// <summary>A cut gem on a purple disc: the HUD's bundles button.</summary>
    public static Sprite Gem => gem ??= Sprite.Create(Draw(128, "bundles gem", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float disc = Clamp01((0.48f - r) * 128f + 0.5f);
        bool crown = y > -0.2f && y <= -0.05f && MathF.Abs(x) < 0.3f - (y + 0.2f) * 0.4f;
        bool pavilion = y > -0.05f && y < 0.3f && MathF.Abs(x) < 0.3f * (0.3f - y) / 0.35f;
        if (crown) return MathF.Abs(x) < 0.1f ? (0.75f, 1f, 1f, disc) : (0.45f, 0.9f, 0.95f, disc);
        if (pavilion) return x < 0f ? (0.2f, 0.7f, 0.85f, disc) : (0.1f, 0.5f, 0.7f, disc);
        return (0.5f, 0.25f, 0.75f, disc);
    }));

    /// <summary>White chevrons on a dark disc: the arrows that step the shop sets.</summary>
    public static Sprite ArrowLeft => left ??= Arrow("arrow left", -1f);
    public static Sprite ArrowRight => right ??= Arrow("arrow right", 1f);

    static Sprite Arrow(string name, float side) => Sprite.Create(Draw(96, name, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float disc = Clamp01((0.48f - r) * 96f + 0.5f);
        float u = x * side;
        bool chevron = MathF.Abs(u + 0.05f - (0.22f - MathF.Abs(y))) < 0.08f && MathF.Abs(y) < 0.25f;
        return chevron ? (1f, 1f, 1f, disc) : (0.12f, 0.13f, 0.18f, disc * 0.8f);
    }));

    /// <summary>"AD" on a white sign struck through in red: the card that turns ads off.</summary>
    public static Sprite NoAds => noAds ??= Sprite.Create(Draw(128, "no ads", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float disc = Clamp01((0.47f - r) * 128f + 0.5f);
        bool ring = r > 0.37f;
        bool slash = MathF.Abs(x - y) < 0.05f && r < 0.4f;
        // a blocky A and D side by side
        bool a = x > -0.26f && x < -0.04f && y > -0.14f && y < 0.14f && !(x > -0.2f && x < -0.1f && y > -0.08f && y < 0.14f && !(y > -0.02f && y < 0.03f));
        bool d = x > 0.04f && x < 0.26f && y > -0.14f && y < 0.14f && !(x > 0.1f && x < 0.2f && y > -0.08f && y < 0.08f);
        if (ring || slash) return (0.9f, 0.15f, 0.15f, disc);
        return a || d ? (0.15f, 0.15f, 0.2f, disc) : (1f, 1f, 1f, disc);
    }));

    /// <summary>Three gold coins stacked: a bundle's coins.</summary>
    public static Sprite CoinStack => coins ??= Sprite.Create(Draw(128, "coin stack", (x, y) =>
    {
        for (int i = 0; i < 3; i++)
        {
            float cy = 0.22f - i * 0.16f;
            float ex = x / 0.34f, ey = (y - cy) / 0.12f;
            float e = ex * ex + ey * ey;
            if (e < 1f) return e > 0.6f ? (0.8f, 0.55f, 0.1f, 1f) : (1f, 0.82f, 0.25f, 1f);
            if (MathF.Abs(x) < 0.34f && y > cy && y < cy + 0.07f && i < 2) return (0.75f, 0.5f, 0.08f, 1f);
        }
        return (0f, 0f, 0f, 0f);
    }));

    /// <summary>A bundle card: deep blue with a lighter top band.</summary>
    public static Sprite Card => card ??= Sprite.Create(Draw(128, "bundle card", (x, y) =>
    {
        float cover = RoundedSquare(x, y, 0.48f, 0.08f, 128f);
        float band = y < -0.2f ? 1f : 0f;
        return (0.14f + 0.1f * band, 0.2f + 0.12f * band, 0.42f + 0.15f * band, cover);
    }));
}
