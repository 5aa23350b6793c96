using System.Numerics;
using Engine.UI.Documents;
using Raylib_cs;
using Button = Engine.UI.Documents.Button;

namespace Engine.Desktop.UI;

/// <summary>
/// Draws the document panels above the canvases, lowest sort order first: each shown element's
/// background colour and picture over its rectangle, then a button's or label's text, children
/// after their parent. Hidden elements draw nothing, with all they hold.
/// </summary>
public sealed class DocumentRenderer : IDesktopRenderer
{
    readonly UITextureCache textures = new(new UIAtlas());

    public int Order => 1100;

    public void Draw2D(DesktopFrame frame)
    {
        var system = DocumentSystem.Find();
        if (system is null) return;
        foreach (var panel in system.Panels) DrawElement(panel.VisualTree, panel.Scale);
    }

    void DrawElement(VisualElement e, float scale)
    {
        var s = e.Style;
        if (!s.Display || !s.Visible) return;
        var r = e.Layout;
        var dest = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        if (s.BackgroundColor.A > 0f) Raylib.DrawRectangleRec(dest, DesktopFrame.ToRaylib(s.BackgroundColor));
        if (s.BackgroundImage is { } picture && textures.TryGet(picture, out var gpu, out _, out _))
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, picture.Width, picture.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        var text = e switch { Button b => b.Text, Label l => l.Text, _ => null };
        if (!string.IsNullOrEmpty(text))
        {
            int size = Math.Max(8, (int)(s.FontSize * scale));
            int width = Raylib.MeasureText(text, size);
            float x = e is Button ? dest.X + (dest.Width - width) / 2f : dest.X + s.PaddingLeft * scale;
            Raylib.DrawText(text, (int)x, (int)(dest.Y + (dest.Height - size) / 2f), size, DesktopFrame.ToRaylib(s.Color));
        }
        foreach (var c in e.Children) DrawElement(c, scale);
    }

    public void Unload() => textures.Unload();
}
