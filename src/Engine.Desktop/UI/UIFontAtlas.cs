using System.Numerics;
using Raylib_cs;
using EngineFont = Engine.UI.Font;
using Font = Raylib_cs.Font;

namespace Engine.Desktop.UI;

/// <summary>
/// Pictures of one font's characters at a few raster sizes, made by raylib from the same font file
/// the engine measures with and copied into the UI atlas. Each size holds the characters texts have
/// asked for and is made again when new ones appear. Placement comes from the engine's metrics, so
/// the window shows the layout that headless tests measured.
/// </summary>
sealed class UIFontAtlas
{
    /// <summary>Raster sizes in raylib's terms (ascent to descent in pixels); a glyph is drawn from the smallest that is not smaller than needed.</summary>
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    readonly EngineFont font;
    readonly UIAtlas atlas;
    readonly Bucket?[] buckets = new Bucket?[Sizes.Length];
    readonly List<int> codepoints = new(256);
    readonly float unitsAscent, unitsHeight, unitsPerEm;

    public struct Glyph
    {
        public Rectangle Rec;
        public float OffsetX, OffsetY;
        public bool InAtlas;
        public UIAtlas.Region Region;
    }

    sealed class Bucket
    {
        public Font Raylib;
        public int Version = -1;
        public float PixelsPerUnit;
        public readonly Dictionary<int, Glyph> Glyphs = new();
    }

    public UIFontAtlas(EngineFont font, UIAtlas atlas)
    {
        this.font = font;
        this.atlas = atlas;
        unitsAscent = font.Data.Ascender;
        unitsHeight = font.Data.Ascender - font.Data.Descender;
        unitsPerEm = font.Data.UnitsPerEm;
    }

    int BucketFor(float emPixels)
    {
        float needed = emPixels * unitsHeight / unitsPerEm;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= needed) return i;
        return Sizes.Length - 1;
    }

    /// <summary>Makes sure the pictures for a size are current (run before drawing, outside any clipping).</summary>
    public void Prepare(float emPixels) => Ensure(BucketFor(emPixels));

    /// <summary>Draws one character with its pen at a window pixel on the baseline.</summary>
    public void Draw(int codepoint, Vector2 pen, float emPixels, float stretch, float rotation, Raylib_cs.Color color)
    {
        var bucket = buckets[BucketFor(emPixels)];
        if (bucket is null || !bucket.Glyphs.TryGetValue(codepoint, out var g)) return;
        float k = emPixels / unitsPerEm / bucket.PixelsPerUnit;
        float w = g.Rec.Width * k * stretch, h = g.Rec.Height * k;
        // the glyph's top-left relative to the pen: raylib measures offsets from the line top (ascent above the baseline)
        float ox = g.OffsetX * k * stretch;
        float oy = g.OffsetY * k - unitsAscent * emPixels / unitsPerEm;
        var dest = new Rectangle(pen.X, pen.Y, w, h);
        var origin = new Vector2(-ox, -oy);
        if (g.InAtlas)
            Raylib_cs.Raylib.DrawTexturePro(atlas.PageTexture(g.Region.Page), UIAtlas.Source(g.Region, 0, 0, 1, 1), dest, origin, rotation, color);
        else
            Raylib_cs.Raylib.DrawTexturePro(bucket.Raylib.Texture, g.Rec, dest, origin, rotation, color);
    }

    Bucket? Ensure(int index)
    {
        var b = buckets[index];
        if (b is not null && b.Version == font.RequestVersion) return b;
        font.CopyRequestedCharacters(codepoints);
        int size = Sizes[index];
        var rl = Raylib_cs.Raylib.LoadFontEx(font.FilePath, size, codepoints.ToArray(), codepoints.Count);
        if (!Raylib_cs.Raylib.IsFontValid(rl))
        {
            EngineLog.Error($"raylib could not make pictures of font {font.FilePath} at {size} px; its text is not drawn.");
            return b;
        }
        Raylib_cs.Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        if (b is null) buckets[index] = b = new Bucket { PixelsPerUnit = size / unitsHeight };
        else Raylib_cs.Raylib.UnloadFont(b.Raylib);
        b.Raylib = rl;
        b.Version = font.RequestVersion;
        foreach (var cp in codepoints)
        {
            var info = Raylib_cs.Raylib.GetGlyphInfo(rl, cp);
            if (info.Value != cp) continue;
            var rec = Raylib_cs.Raylib.GetGlyphAtlasRec(rl, cp);
            // a character already in the atlas keeps its place: the same size gives the same picture
            if (b.Glyphs.TryGetValue(cp, out var known) && known.InAtlas) { known.Rec = rec; b.Glyphs[cp] = known; continue; }
            var g = new Glyph { Rec = rec, OffsetX = info.OffsetX, OffsetY = info.OffsetY };
            if (rec.Width > 0 && rec.Height > 0 && atlas.Ready && atlas.TryAllocate((int)rec.Width, (int)rec.Height, out var region))
            {
                atlas.BlitExact(rl.Texture, rec, region);
                g.InAtlas = true;
                g.Region = region;
            }
            b.Glyphs[cp] = g;
        }
        atlas.End();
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
