using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Engine.Desktop;

/// <summary>
/// Textures and fonts shared by every drawer: loaded once by resource path (assets/ without
/// extension) or registered under a name by the drawer that made them, and freed by the host when
/// the window closes. Only valid between the window opening and closing.
/// </summary>
public sealed class DesktopAssets
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    readonly HashSet<string> missing = new(StringComparer.Ordinal);

    /// <summary>The texture of a packaged image ("ui/button"), loaded on first use; null (and one log line) when absent.</summary>
    public Texture2D? Texture(string resourcePath)
    {
        if (textures.TryGetValue(resourcePath, out var cached)) return cached;
        var file = Locate(resourcePath);
        if (file is null) return null;
        var texture = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(texture))
        {
            Missing(resourcePath, "is not an image raylib can read");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures[resourcePath] = texture;
        return texture;
    }

    /// <summary>A packaged font ("fonts/main") rasterised at a pixel size, loaded on first use; null when absent.</summary>
    public Font? Font(string resourcePath, int pixelSize, int[]? codepoints = null)
    {
        var key = $"{resourcePath}@{pixelSize}";
        if (fonts.TryGetValue(key, out var cached)) return cached;
        var file = Locate(resourcePath);
        if (file is null) return null;
        var font = Raylib.LoadFontEx(file, pixelSize, codepoints!, codepoints?.Length ?? 0);
        if (!Raylib.IsFontValid(font))
        {
            Missing(resourcePath, "is not a font raylib can read");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[key] = font;
        return font;
    }

    /// <summary>raylib's built-in font; always there, never freed by us.</summary>
    public static Font DefaultFont => Raylib.GetFontDefault();

    /// <summary>Shares a texture a drawer made itself (a render target, a generated image) under a name; the host frees it.</summary>
    public void Add(string name, Texture2D texture)
    {
        if (textures.TryGetValue(name, out var old) && old.Id != texture.Id) Raylib.UnloadTexture(old);
        textures[name] = texture;
    }

    /// <summary>Shares a font under a name; the host frees it.</summary>
    public void Add(string name, Font font)
    {
        if (fonts.TryGetValue(name, out var old) && old.Texture.Id != font.Texture.Id) Raylib.UnloadFont(old);
        fonts[name] = font;
    }

    public bool TryGetTexture(string name, out Texture2D texture) => textures.TryGetValue(name, out texture);
    public bool TryGetFont(string name, out Font font) => fonts.TryGetValue(name, out font);

    internal void UnloadAll()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
        textures.Clear();
        fonts.Clear();
    }

    string? Locate(string resourcePath)
    {
        var file = Resources.Locate(resourcePath);
        if (file is null) Missing(resourcePath, "was not found under the assets folder");
        return file;
    }

    void Missing(string resourcePath, string why)
    {
        if (missing.Add(resourcePath)) EngineLog.Warning($"Resource '{resourcePath}' {why}; drawing without it.");
    }
}
