using System.Numerics;
using Raylib_cs;
using EngineFont = Engine.UI.Font;

namespace Engine.Desktop.UI;

/// <summary>
/// Pictures of one font's characters at a few raster sizes, made by raylib from the same font file
/// the engine measures with. Each size holds the characters texts have asked for and is made again
/// when new ones appear. Placement comes from the engine's metrics, so the window shows the layout
/// that headless tests measured.
/// </summary>
sealed class UIFontAtlas
{
    /// <summary>Raster sizes in raylib's terms (ascent to descent in pixels); a glyph is drawn from the smallest that is not smaller than needed.</summary>
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    readonly EngineFont font;
    readonly Bucket?[] buckets = new Bucket?[Sizes.Length];
    readonly List<int> codepoints = new(256);
    readonly float unitsAscent, unitsHeight, unitsPerEm;

    sealed class Bucket
    {
        public Font Raylib;
        public int Version;
        public float PixelsPerUnit;
        public readonly Dictionary<int, (Rectangle Rec, float OffsetX, float OffsetY)> Glyphs = new();
    }

    public UIFontAtlas(EngineFont font)
    {
        this.font = font;
        unitsAscent = font.Data.Ascender;
        unitsHeight = font.Data.Ascender - font.Data.Descender;
        unitsPerEm = font.Data.UnitsPerEm;
    }

    /// <summary>Draws one character with its pen at a window pixel on the baseline.</summary>
    public void Draw(int codepoint, Vector2 pen, float emPixels, float stretch, float rotation, Raylib_cs.Color color)
    {
        float needed = emPixels * unitsHeight / unitsPerEm;
        int index = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= needed) { index = i; break; }
        var bucket = Ensure(index);
        if (bucket is null || !bucket.Glyphs.TryGetValue(codepoint, out var g)) return;
        float k = emPixels / unitsPerEm / bucket.PixelsPerUnit;
        float w = g.Rec.Width * k * stretch, h = g.Rec.Height * k;
        // the glyph's top-left relative to the pen: raylib measures offsets from the line top (ascent above the baseline)
        float ox = g.OffsetX * k * stretch;
        float oy = g.OffsetY * k - unitsAscent * emPixels / unitsPerEm;
        Raylib_cs.Raylib.DrawTexturePro(bucket.Raylib.Texture, g.Rec, new Rectangle(pen.X, pen.Y, w, h), new Vector2(-ox, -oy), rotation, color);
    }

    Bucket? Ensure(int index)
    {
        var b = buckets[index];
        if (b is not null && b.Version == font.RequestVersion) return b;
        if (b is not null) Raylib_cs.Raylib.UnloadFont(b.Raylib);
        font.CopyRequestedCharacters(codepoints);
        int size = Sizes[index];
        var rl = Raylib_cs.Raylib.LoadFontEx(font.FilePath, size, codepoints.ToArray(), codepoints.Count);
        if (!Raylib_cs.Raylib.IsFontValid(rl))
        {
            EngineLog.Error($"raylib could not make pictures of font {font.FilePath} at {size} px; its text is not drawn.");
            buckets[index] = null;
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        b = new Bucket { Raylib = rl, Version = font.RequestVersion, PixelsPerUnit = size / unitsHeight };
        foreach (var cp in codepoints)
        {
            var info = Raylib_cs.Raylib.GetGlyphInfo(rl, cp);
            if (info.Value != cp) continue;
            var rec = Raylib_cs.Raylib.GetGlyphAtlasRec(rl, cp);
            b.Glyphs[cp] = (rec, info.OffsetX, info.OffsetY);
        }
        buckets[index] = b;
        return b;
    }

    public void Unload()
    {
        for (int i = 0; i < buckets.Length; i++)
        {
            if (buckets[i] is { } b) Raylib_cs.Raylib.UnloadFont(b.Raylib);
            buckets[i] = null;
        }
    }
}
