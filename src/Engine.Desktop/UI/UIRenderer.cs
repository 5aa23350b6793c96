using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineFont = Engine.UI.Font;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the UI in window pixels after the 3D pass: every canvas in sort order, then the
/// immediate-mode overlays. It only replays the draw lists the engine keeps, so a screen that does
/// not change costs the draw calls and nothing else.
/// </summary>
public sealed class UIRenderer : IDesktopRenderer
{
    readonly UITextureCache textures = new();
    readonly Dictionary<EngineFont, UIFontAtlas> atlases = new();

    /// <summary>After the other 2D drawers, so the interface is on top.</summary>
    public int Order => 1000;

    public void Load(DesktopAssets assets)
    {
        // the text field's paste reads the window's clipboard
        Clipboard.Reader = static () => Raylib.GetClipboardText_();
        Clipboard.Writer = static text => Raylib.SetClipboardText(text);
    }

    public void Draw2D(DesktopFrame frame)
    {
        var system = UISystem.Find();
        if (system is null) return;
        // the loop already rebuilt changed canvases in its late update; this catches changes made since
        system.RebuildDirty();
        Rlgl.DisableBackfaceCulling();
        var canvases = system.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Draw(c.DrawList);
        }
        Draw(system.OverlayDrawList);
        // culling is read when the batch is drawn, so the batch goes out before it is switched back on
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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
                case UIDrawKind.Quad: Quad(c); break;
                case UIDrawKind.Glyph:
                    if (c.Font is { } f) Atlas(f).Draw(c.Codepoint, new Vector2(c.X, c.Y), c.Width, c.Height, c.Rotation, DesktopFrame.ToRaylib(c.Color));
                    break;
                case UIDrawKind.Triangles: Triangles(c, vertices); break;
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
        if (c.Texture is { } t && textures.TryGet(t, out var gpu))
        {
            var src = new Rectangle(c.U0 * gpu.Width, c.V0 * gpu.Height, (c.U1 - c.U0) * gpu.Width, (c.V1 - c.V0) * gpu.Height);
            Raylib.DrawTexturePro(gpu, src, dest, Vector2.Zero, c.Rotation, color);
        }
        else Raylib.DrawRectanglePro(dest, Vector2.Zero, c.Rotation, color);
    }

    void Triangles(in UIDrawCommand c, ReadOnlySpan<UIVertex> vertices)
    {
        uint texture = 0;
        if (c.Texture is { } t && textures.TryGet(t, out var gpu)) texture = gpu.Id;
        // a new drawing mode starts with the plain texture, so the texture is set after it
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        int end = Math.Min(vertices.Length, c.Start + c.Count);
        for (int v = c.Start; v < end; v++)
        {
            var vx = vertices[v];
            var col = DesktopFrame.ToRaylib(vx.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(vx.UV.X, vx.UV.Y);
            Rlgl.Vertex2f(vx.Position.X, vx.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    UIFontAtlas Atlas(EngineFont font)
    {
        if (!atlases.TryGetValue(font, out var atlas)) atlases[font] = atlas = new UIFontAtlas(font);
        return atlas;
    }

    public void Unload()
    {
        foreach (var a in atlases.Values) a.Unload();
        atlases.Clear();
        textures.Unload();
        Clipboard.Reader = null;
        Clipboard.Writer = null;
    }
}
