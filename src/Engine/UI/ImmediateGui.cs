using System.Numerics;

namespace Engine.UI;

/// <summary>How an immediate-mode control looks.</summary>
public sealed class GuiStyle
{
    public Color Background = new(0.1f, 0.1f, 0.1f, 0.75f);
    public Color HoverBackground = new(0.25f, 0.25f, 0.25f, 0.85f);
    public Color ActiveBackground = new(0.4f, 0.4f, 0.4f, 0.9f);
    public Color TextColor = Color.White;
    public int FontSize = 18;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool WordWrap = true;
    public Font? Font;
}

/// <summary>
/// Immediate-mode drawing for debug overlays: boxes, labels and buttons at rectangles in window
/// pixels with the origin at the top left (y down), drawn after everything else. A button answers
/// true in the frame the pointer is released over it after going down over it. Code that works
/// with a bottom-left origin converts with <see cref="ScreenCoordinates"/> or <see cref="FromBottomLeft"/>.
/// </summary>
public sealed class ImmediateGui
{
    readonly UIDrawList list = new();
    readonly UIPainter painter = new();
    readonly List<StyledChar> styled = new(64);
    readonly TextLayout layout = new();
    readonly List<Rect> buttons = new(16), lastButtons = new(16);
    InputState? input;
    Vector2 pressPosition;
    bool pressed;
    int frame;

    public GuiStyle Box { get; } = new();
    public GuiStyle Label { get; } = new() { Background = Color.Clear };
    public GuiStyle Button { get; } = new() { Background = new Color(0.2f, 0.2f, 0.2f, 0.85f) };

    /// <summary>Multiplies every colour drawn (a dimmed overlay).</summary>
    public Color Tint { get; set; } = Color.White;

    public UIDrawList DrawList => list;

    /// <summary>Window height, for flipping a bottom-left-origin y.</summary>
    public float ScreenHeight => World.Current.ScreenSize.Y;
    public float ScreenWidth => World.Current.ScreenSize.X;

    /// <summary>A rectangle given from the bottom-left corner (y up) as one from the top left.</summary>
    public Rect FromBottomLeft(Rect bottomLeft) => new(bottomLeft.X, ScreenHeight - bottomLeft.Y - bottomLeft.Height, bottomLeft.Width, bottomLeft.Height);

    /// <summary>Whether a window point lies on a button drawn in the last pass: a press there is the overlay's, not the game's.</summary>
    public bool IsOverButton(Vector2 point)
    {
        for (int i = 0; i < lastButtons.Count; i++)
            if (lastButtons[i].Contains(point)) return true;
        return false;
    }

    internal void Begin(InputState state)
    {
        input = state;
        list.Clear();
        buttons.Clear();
        Tint = Color.White;
        frame++;
        if (state.GetButtonDown(0)) { pressPosition = state.PointerPosition; pressed = true; }
    }

    internal void End()
    {
        if (input is not null && !input.GetButton(0) && !input.GetButtonUp(0)) pressed = false;
        painter.End();
        lastButtons.Clear();
        lastButtons.AddRange(buttons);
    }

    void Background(Rect r, Color c)
    {
        if (c.A <= 0) return;
        // painter space is y up: flipping y keeps window pixels
        painter.Begin(list, new Matrix3x2(1, 0, 0, -1, 0, 0), 1f);
        painter.Quad(new Rect(r.X, -r.YMax, r.Width, r.Height), c * Tint);
    }

    public void DrawBox(Rect r, string text, GuiStyle? style = null)
    {
        style ??= Box;
        Background(r, style.Background);
        DrawText(r, text, style);
    }

    public void DrawLabel(Rect r, string text, GuiStyle? style = null) => DrawText(r, text, style ?? Label);

    /// <summary>A button; true in the frame it is clicked.</summary>
    public bool DrawButton(Rect r, string text, GuiStyle? style = null)
    {
        style ??= Button;
        buttons.Add(r);
        bool clicked = false;
        var bg = style.Background;
        if (input is not null)
        {
            var p = input.PointerPosition;
            bool over = r.Contains(p);
            bool downHere = pressed && r.Contains(pressPosition);
            if (over) bg = downHere && input.GetButton(0) ? style.ActiveBackground : style.HoverBackground;
            clicked = over && downHere && input.GetButtonUp(0);
        }
        Background(r, bg);
        DrawText(r, text, style);
        return clicked;
    }

    void DrawText(Rect r, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = style.Font ?? Font.Default;
        RichText.Parse(text, true, styled);
        var settings = new TextSettings
        {
            Font = font,
            Size = style.FontSize,
            Alignment = style.Alignment,
            Horizontal = style.WordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
            Vertical = VerticalWrapMode.Overflow,
            LineSpacing = 1f,
            Rect = new Rect(0, 0, r.Width, r.Height),
        };
        layout.Layout(styled, settings);
        // local space: origin at the rect's lower-left corner, y up
        painter.Begin(list, new Matrix3x2(1, 0, 0, -1, r.X, r.YMax), 1f);
        var color = style.TextColor * Tint;
        for (int i = 0; i < layout.CharCount; i++)
        {
            var c = layout[i];
            if (!c.Visible) continue;
            var f = c.Bold ? font.Bold : font;
            f.Request(c.Codepoint);
            painter.Glyph(f, c.Codepoint, c.Pen, c.Size, c.HasColor ? c.Color : color);
        }
    }
}
