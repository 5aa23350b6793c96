using System.Numerics;

namespace Engine.UI;

/// <summary>The engine's stock pictures under assets/ui (made by tools/ui-art), loaded once; none when missing.</summary>
public static class UISprites
{
    static readonly Dictionary<string, Sprite?> Loaded = new(StringComparer.Ordinal);

    /// <summary>A rounded white panel for sliced backgrounds (tint it with the image colour).</summary>
    public static Sprite? Panel => Get("ui/panel", new Vector4(20));
    /// <summary>A rounded, lightly shaded button face, sliced.</summary>
    public static Sprite? Button => Get("ui/button", new Vector4(24));
    public static Sprite? Star => Get("ui/star");
    public static Sprite? Coin => Get("ui/coin");
    public static Sprite? Check => Get("ui/check");
    public static Sprite? Knob => Get("ui/knob");

    public static Sprite? Get(string resourcePath, Vector4 border = default)
    {
        lock (Loaded)
        {
            var key = resourcePath + "@" + Resources.Root;
            if (Loaded.TryGetValue(key, out var s)) return s;
            s = Sprite.Load(resourcePath, border);
            Loaded[key] = s;
            return s;
        }
    }
}
