using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EngineFont = Engine.UI.Font;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the UI in window pixels after the 3D pass: every canvas in sort order, then the
/// immediate-mode overlays. It replays the draw lists the engine keeps, sampling one atlas for
/// sprites, glyphs and plain rectangles, so a screen that does not change costs a few batches and
/// nothing else. Pictures are copied into the atlas in a pass before drawing, when a list changed.
/// </summary>
public sealed class UIRenderer : IDesktopRenderer
{
    readonly UIAtlas atlas = new();
    readonly UITextureCache textures;
    readonly Dictionary<EngineFont, UIFontAtlas> fonts = new();
    readonly Dictionary<UIDrawList, int> prepared = new();
    Texture2D white;
    DrawCounts counts = new();
    Rectangle whiteSource;

    public UIRenderer() => textures = new UITextureCache(atlas);

    /// <summary>After the other 2D drawers, so the interface is on top.</summary>
    public int Order => 1000;

    public void Load(DesktopAssets assets)
    {
        // the text field's paste reads the window's clipboard
        Clipboard.Reader = static () => Raylib.GetClipboardText_();
        Clipboard.Writer = static text => Raylib.SetClipboardText(text);
        if (atlas.Load())
        {
            white = atlas.PageTexture(0);
            // the middle of the white patch, away from its edges
            whiteSource = UIAtlas.Source(atlas.White with { X = atlas.White.X + 1, Y = atlas.White.Y + 1, Width = 2, Height = 2 }, 0, 0, 1, 1);
        }
    }

    public void Draw2D(DesktopFrame frame)
    {
        var system = UISystem.Find();
        if (system is null) return;
        long start = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        // the loop already rebuilt changed canvases in its late update; this catches changes made since
        system.RebuildDirty();
        system.TakeTextsToPrepare(roots);
        if (roots.Count > 0) PrepareHiddenTexts();
        var canvases = system.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (Drawn(c)) Prepare(c.DrawList);
        }
        Prepare(system.OverlayDrawList);
        atlas.End();

        Rlgl.DisableBackfaceCulling();
        counts = frame.Counts;
        for (int i = 0; i < canvases.Count; i++)
            if (Drawn(canvases[i])) Draw(canvases[i].DrawList);
        Draw(system.OverlayDrawList);
        // culling is read when the batch is drawn, so the batch goes out before it is switched back on
        long flush = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        system.Stats.FlushMilliseconds = (Stopwatch.GetTimestamp() - flush) * 1000.0 / Stopwatch.Frequency;
        Rlgl.EnableBackfaceCulling();
        system.Stats.DrawMilliseconds = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        system.Stats.DrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    readonly List<Transform> roots = new(4);
    readonly List<Text> texts = new(64);
    readonly List<Engine.UI.Image> images = new(64);

    /// <summary>
    /// Glyph pictures for the texts under the asked-for roots, shown or not, at the size each lays out
    /// at, and the pictures of their images, so the frame that shows them uploads nothing.
    /// </summary>
    void PrepareHiddenTexts()
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed || TopCanvas(root) is not { } canvas) continue;
            root.GetComponentsInChildren(images, includeInactive: true);
            foreach (var image in images)
                if (image.ActiveSprite?.Texture is { } picture) textures.TryGet(picture, out _, out _, out _);
            images.Clear();
            root.GetComponentsInChildren(texts, includeInactive: true);
            float scale = canvas.ScaleFactor;
            foreach (var t in texts)
            {
                var font = t.Font;
                float em = t.UsedFontSize * scale;
                Atlas(font).Prepare(em);
                if (font.Bold is var bold && bold != font) Atlas(bold).Prepare(em);
            }
        }
        texts.Clear();
        roots.Clear();
    }

    static Canvas? TopCanvas(Transform t)
    {
        Canvas? top = null;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } c) top = c;
        return top;
    }

    static bool Drawn(Canvas c) => !c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas;

    /// <summary>Uploads textures and makes glyph pictures a changed list needs, before anything is drawn or clipped.</summary>
    void Prepare(UIDrawList list)
    {
        if (prepared.TryGetValue(list, out var v) && v == list.Version) return;
        prepared[list] = list.Version;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Texture is { } t) textures.TryGet(t, out _, out _, out _);
            if (c.Kind == UIDrawKind.Glyph && c.Font is { } f)
            {
                Atlas(f).Prepare(c.Width);
                // a bold label often first shows mid-level (a button that appears): its face is made at
                // the regular face's sizes while the level loads, so that frame has nothing to load
                if (f.Bold is var bold && bold != f) Atlas(bold).Prepare(c.Width);
            }
        }
    }

    void Draw(UIDrawList list)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        bool clipping = false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UIDrawKind.Quad: Quad(c); counts.Rectangles++; break;
                case UIDrawKind.Glyph:
                    counts.Letters++;
                    if (c.Font is { } f) Atlas(f).Draw(c.Codepoint, new Vector2(c.X, c.Y), c.Width, c.Height, c.Rotation, DesktopFrame.ToRaylib(c.Color));
                    break;
                case UIDrawKind.Triangles:
                    // a sliced or filled picture: two triangles make one rectangle's worth
                    counts.Rectangles += Math.Max(1, c.Count / 6);
                    Triangles(c, vertices);
                    break;
                case UIDrawKind.Clip:
                    if (clipping) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    clipping = true;
                    break;
                case UIDrawKind.NoClip:
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    void Quad(in UIDrawCommand c)
    {
        var color = DesktopFrame.ToRaylib(c.Color);
        var dest = new Rectangle(c.X, c.Y, c.Width, c.Height);
        if (c.RenderTarget is { } rt)
        {
            // nothing drawn into it yet: the rectangle's colour stands in
            if (!Drawing.DesktopEffects.TryGetTexture(rt, out var frame)) Raylib.DrawRectanglePro(dest, Vector2.Zero, c.Rotation, color);
            // GL pictures start at the bottom row; a negative source height turns them back
            else Raylib.DrawTexturePro(frame, new Rectangle(c.U0 * rt.Width, c.V0 * rt.Height, (c.U1 - c.U0) * rt.Width, -(c.V1 - c.V0) * rt.Height), dest, Vector2.Zero, c.Rotation, color);
            return;
        }
        if (c.Texture is { } t && textures.TryGet(t, out var gpu, out bool inAtlas, out var region))
        {
            var src = inAtlas ? UIAtlas.Source(region, c.U0, c.V0, c.U1, c.V1) : UIAtlas.Source(gpu, c.U0, c.V0, c.U1, c.V1);
            Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, c.Rotation, color);
        }
        else if (white.Id != 0) Raylib.DrawTexturePro(white, whiteSource, dest, Vector2.Zero, c.Rotation, color);
        else Raylib.DrawRectanglePro(dest, Vector2.Zero, c.Rotation, color);
    }

    void Triangles(in UIDrawCommand c, ReadOnlySpan<UIVertex> vertices)
    {
        uint texture = 0;
        bool inAtlas = false;
        UIAtlas.Region region = default;
        if (c.Texture is { } t && textures.TryGet(t, out var gpu, out inAtlas, out region)) texture = gpu.Id;
        // a new drawing mode starts with the plain texture, so the texture is set after it
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        int end = Math.Min(vertices.Length, c.Start + c.Count);
        for (int v = c.Start; v < end; v++)
        {
            var vx = vertices[v];
            var col = DesktopFrame.ToRaylib(vx.Color);
            var uv = inAtlas ? UIAtlas.PageUV(region, vx.UV) : vx.UV;
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(vx.Position.X, vx.Position.Y);
        }
        Rlgl.End();
        // back to quads: raylib's textured draw sets its texture before it starts its quads, which a
        // change of mode would reset to the plain texture, drawing the next glyph as a solid block
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
    }

    UIFontAtlas Atlas(EngineFont font)
    {
        if (!fonts.TryGetValue(font, out var a)) fonts[font] = a = new UIFontAtlas(font, atlas);
        return a;
    }

    public void Unload()
    {
        foreach (var a in fonts.Values) a.Unload();
        fonts.Clear();
        textures.Unload();
        atlas.Unload();
        prepared.Clear();
        Clipboard.Reader = null;
        Clipboard.Writer = null;
    }
}
