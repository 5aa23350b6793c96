using Raylib_cs;

namespace Engine.Desktop.Drawing;

/// <summary>Shades the device's insets (a notch, a system bar) dark over everything, so a player sees what the game must keep clear.</summary>
sealed class SafeAreaShade : IDesktopRenderer
{
    static readonly Raylib_cs.Color Shade = new(8, 8, 12, 235);

    public int Order => 1900;

    public void Draw2D(DesktopFrame frame)
    {
        var i = frame.World.SafeAreaInsets;
        if (i == ScreenInsets.None) return;
        int w = frame.Width, h = frame.Height;
        int top = (int)i.Top, bottom = (int)i.Bottom, left = (int)i.Left, right = (int)i.Right;
        if (top > 0) Raylib.DrawRectangle(0, 0, w, top, Shade);
        if (bottom > 0) Raylib.DrawRectangle(0, h - bottom, w, bottom, Shade);
        if (left > 0) Raylib.DrawRectangle(0, top, left, h - top - bottom, Shade);
        if (right > 0) Raylib.DrawRectangle(w - right, top, right, h - top - bottom, Shade);
    }
}
