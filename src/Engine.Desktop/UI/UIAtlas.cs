using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.UI;

/// <summary>
/// Pages of one big render texture into which the UI's small pictures and its glyphs are copied
/// once, with a white patch for plain rectangles. A screen then samples one texture, so raylib
/// draws it in a handful of batches instead of switching texture between every panel and label.
/// </summary>
sealed class UIAtlas
{
    public const int PageSize = 2048;
    const int Pad = 2;

    sealed class Page
    {
        public RenderTexture2D Target;
        public int ShelfY, ShelfHeight, CursorX;
    }

    /// <summary>A place in the atlas, in page pixels with the origin at the top left (as drawn).</summary>
    public readonly record struct Region(int Page, int X, int Y, int Width, int Height);

    readonly List<Page> pages = new();
    int blitting = -1;
    bool failed;

    public Region White { get; private set; }

    public bool Ready => pages.Count > 0;

    public bool Load()
    {
        if (!AddPage()) return false;
        // a white patch in the corner for plain rectangles and coloured triangles
        White = new Region(0, Pad, Pad, 4, 4);
        pages[0].CursorX = 8 + Pad;
        pages[0].ShelfHeight = 8;
        Begin(0);
        Raylib.DrawRectangle(0, 0, 8 + Pad, 8 + Pad, Raylib_cs.Color.White);
        End();
        return true;
    }

    bool AddPage()
    {
        if (failed) return false;
        var rt = Raylib.LoadRenderTexture(PageSize, PageSize);
        if (rt.Id == 0 || rt.Texture.Id == 0)
        {
            failed = true;
            EngineLog.Warning("The UI atlas could not be made; the UI draws from separate textures.");
            return false;
        }
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        pages.Add(new Page { Target = rt });
        return true;
    }

    public Texture2D PageTexture(int page) => pages[page].Target.Texture;

    /// <summary>Finds room for a picture (shelf packing); false when it does not fit a page.</summary>
    public bool TryAllocate(int width, int height, out Region region)
    {
        region = default;
        int w = width + Pad * 2, h = height + Pad * 2;
        if (pages.Count == 0 || w > PageSize || h > PageSize) return false;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int index = pages.Count - 1;
            var p = pages[index];
            if (p.CursorX + w > PageSize) { p.ShelfY += p.ShelfHeight; p.ShelfHeight = 0; p.CursorX = 0; }
            if (p.ShelfY + h <= PageSize)
            {
                region = new Region(index, p.CursorX + Pad, p.ShelfY + Pad, width, height);
                p.CursorX += w;
                p.ShelfHeight = Math.Max(p.ShelfHeight, h);
                return true;
            }
            if (!AddPage()) return false;
        }
        return false;
    }

    /// <summary>Copies part of a texture into a region (its edge pixels repeated into the padding, so smooth sampling does not bleed).</summary>
    public void Blit(Texture2D source, Rectangle src, Region dst)
    {
        Begin(dst.Page);
        var d = new Rectangle(dst.X, dst.Y, dst.Width, dst.Height);
        // slightly stretched copies first fill the padding with the edge colours
        Raylib.DrawTexturePro(source, src, new Rectangle(d.X - 1, d.Y - 1, d.Width + 2, d.Height + 2), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.DrawTexturePro(source, src, d, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Copies glyph pictures: no edge repeat, their surroundings are transparent anyway.</summary>
    public void BlitExact(Texture2D source, Rectangle src, Region dst)
    {
        Begin(dst.Page);
        Raylib.DrawTexturePro(source, src, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    void Begin(int page)
    {
        if (blitting == page) return;
        End();
        Raylib.BeginTextureMode(pages[page].Target);
        // copies replace what is there: no blending with the transparent page
        Rlgl.DisableColorBlend();
        blitting = page;
    }

    /// <summary>Finishes pending copies (before drawing from the atlas).</summary>
    public void End()
    {
        if (blitting < 0) return;
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        blitting = -1;
    }

    /// <summary>
    /// The source rectangle for raylib's textured draw of a part (uv 0..1, top-left origin, either
    /// order for a flipped picture) of a region. A render texture is stored upside down.
    /// </summary>
    public static Rectangle Source(Region r, float u0, float v0, float u1, float v1)
    {
        float left = r.X + u0 * r.Width, right = r.X + u1 * r.Width;
        float top = PageSize - (r.Y + v0 * r.Height), bottom = PageSize - (r.Y + v1 * r.Height);
        return Span(left, right, top, bottom);
    }

    /// <summary>The same rule for an ordinary texture (stored top row first).</summary>
    public static Rectangle Source(Texture2D t, float u0, float v0, float u1, float v1) =>
        Span(u0 * t.Width, u1 * t.Width, v0 * t.Height, v1 * t.Height);

    /// <summary>raylib samples [x, x+w] left to right for a positive width and right to left for a negative one, likewise for y.</summary>
    static Rectangle Span(float left, float right, float top, float bottom) =>
        new(Math.Min(left, right), Math.Min(top, bottom), right - left, bottom - top);

    /// <summary>Texture coordinates in a page for a triangle vertex.</summary>
    public static Vector2 PageUV(Region r, Vector2 uv) =>
        new((r.X + uv.X * r.Width) / PageSize, (PageSize - (r.Y + uv.Y * r.Height)) / PageSize);

    public void Unload()
    {
        End();
        foreach (var p in pages) Raylib.UnloadRenderTexture(p.Target);
        pages.Clear();
    }
}
