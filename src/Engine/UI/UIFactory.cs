/*
 * Builds UI controls in code as small trees of game objects, each call adding new ones and
 * returning the component a caller goes on to configure. Canvas makes a root, and the other
 * methods hang their elements under the parent they are given. Rect creates the object and places
 * it; Image and Text add a graphic to such a rect, and the larger controls combine these, then
 * replace the centred placement of inner parts with stretched anchors. The interactive component
 * is added on the control's outer object, so events that hit an inner graphic climb the parents to
 * reach it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Ready-made controls built from the engine's parts (a canvas, a panel, a label, a button with a
/// label, a toggle, a slider, a scroll view with a list, a text field), with the stock pictures, for
/// screens and samples built in code. Every element is placed by its centre in its parent.
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// Used by Text when the caller passes no colour, so button, toggle and input labels share it.
    /// </summary>
    public static readonly Color TextColor = new(0.13f, 0.14f, 0.17f);
    public static readonly Color Accent = Color.FromBytes(0x2F, 0x80, 0xED);

    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rect centred at a position in its parent.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors and the pivot sit at the parent's middle, so position is the offset between
        // the two centres and size is absolute: the element keeps its size when the parent is
        // resized.
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt;
    }

    /// <summary>A rect filling its parent, with insets.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        // The zero position and size are placeholders; Stretch on the next line decides the real
        // extent, which then follows the parent.
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = Rect(name, parent, position, size).GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        // A sprite with a border is sliced so its corners keep their shape at other sizes; one
        // without a border, or no sprite, keeps the default image type.
        if (sprite is not null && sprite.HasBorder) img.ImageType = UI.Image.Type.Sliced;
        return img;
    }

    /// <summary>A rounded panel (sliced stock picture) in a colour.</summary>
    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color) =>
        Image(name, parent, position, size, color, UISprites.Panel);

    public static Text Text(string name, Transform parent, string value, int fontSize, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Rect(name, parent, position, size).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        // Labels let the pointer through, so a press on a caption hits the graphic behind it. A
        // text that must take events itself needs this switched back on.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A button with a centred label child named "Text".</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 position, Vector2 size, Action? onClick = null, Color? color = null)
    {
        var img = Image(name, parent, position, size, color ?? Color.White, UISprites.Button);
        var b = img.GameObject.AddComponent<Button>();
        // The font follows the button's height within 14 to 64: a height of 50 gives 20, 30 gives
        // 12 and is raised to 14, 200 gives 80 and is cut to 64.
        var text = Text("Text", img.Transform, label, (int)Math.Clamp(size.Y * 0.4f, 14, 64), Vector2.Zero, size);
        text.RectTransform.Stretch(10, 4, 10, 4);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A box with a check mark and a label to its right.</summary>
    public static Toggle Toggle(string name, Transform parent, string label, Vector2 position, Vector2 size, bool isOn = false)
    {
        var root = Rect(name, parent, position, size);
        float box = size.Y;
        // The box is a square as high as the row, flush with its left edge. In a 200 by 40 row its
        // centre is at -80, so it spans -100 to -60.
        var background = Image("Background", root, new Vector2(-size.X / 2 + box / 2, 0), new Vector2(box, box), Color.White, UISprites.Panel);
        var check = Image("Checkmark", background.Transform, Vector2.Zero, new Vector2(box * 0.75f), Accent, UISprites.Check);
        check.RaycastTarget = false;
        // The label takes the rest of the row. At 200 by 40 it is 140 wide and centred at 30,
        // spanning -40 to 100, which leaves a gap of 20 after the box.
        var text = Text("Label", root, label, (int)Math.Clamp(size.Y * 0.55f, 14, 64), new Vector2(box / 2 + 10, 0), new Vector2(size.X - box - 20, size.Y), TextAnchor.MiddleLeft);
        _ = text;
        // the whole row takes the tap
        var hit = root.GameObject.AddComponent<Image>();
        // Fully transparent, so it adds nothing visible while still being a raycast target.
        hit.Color = Color.Clear;
        var t = root.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = background;
        t.Graphic = check;
        t.IsOn = isOn;
        return t;
    }

    /// <summary>A horizontal slider 0..1: a track, a fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 position, Vector2 size, float value = 0f)
    {
        var root = Rect(name, parent, position, size);
        var track = Image("Background", root, Vector2.Zero, new Vector2(size.X, size.Y * 0.35f), new Color(0.82f, 0.84f, 0.88f), UISprites.Panel);
        // Anchored to both side edges with no extra width, the track spans the root and follows it
        // if it is resized; only its thickness is fixed.
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, size.Y * 0.35f));
        var fillArea = Rect("Fill Area", root, Vector2.Zero, Vector2.Zero);
        // Narrower than the root by half the height, a quarter at each end: a 200 by 40 slider
        // gets an area from -90 to 90.
        fillArea.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(-size.Y * 0.5f, size.Y * 0.35f));
        var fill = Image("Fill", fillArea, Vector2.Zero, Vector2.Zero, Accent, UISprites.Panel);
        // The extra width makes up for the narrower area. At 200 by 40 the fill starts 20 wide
        // around -90, so its left end meets the track's at -100.
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(size.Y * 0.5f, 0));
        var handleArea = Rect("Handle Slide Area", root, Vector2.Zero, Vector2.Zero);
        // Inset by half the handle's width, so a handle centred on either end of this area stays
        // inside the root: at 200 by 40 its centre runs from -80 to 80.
        handleArea.Stretch(size.Y * 0.5f, 0, size.Y * 0.5f, 0);
        var handle = Image("Handle", handleArea, Vector2.Zero, new Vector2(size.Y, 0), Color.White, UISprites.Knob);
        // Height comes from the vertical anchors and width from the slider's height, which keeps
        // the knob round.
        handle.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f), Vector2.Zero, new Vector2(size.Y, 0));
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var s = root.GameObject.AddComponent<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        // Set after the fill and handle are assigned, so both parts are already known when the
        // value arrives.
        s.Value = value;
        return s;
    }

    /// <summary>A scroll view with a clipping viewport and a content rect that grows with its children (a vertical list by default).</summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 position, Vector2 size, bool vertical = true, float spacing = 8f)
    {
        var bg = Panel(name, parent, position, size, new Color(0.93f, 0.94f, 0.96f));
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        var viewport = Fill("Viewport", bg.Transform, 10f);
        var content = Rect("Content", viewport, Vector2.Zero, Vector2.Zero);
        if (vertical)
        {
            // Pinned to the viewport's top edge with the pivot there too, so the list grows
            // downwards and its first row stays put. The width follows the viewport.
            content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
            v.Spacing = spacing;
            v.ChildControlWidth = true;
            // Rows are not spread out to fill spare height; the fitter below then sizes the
            // content to what the rows prefer.
            v.ChildForceExpandHeight = false;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            // The same arrangement turned sideways: pinned to the left edge, as high as the
            // viewport, growing to the right.
            content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
            var h = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = spacing;
            h.ChildControlHeight = true;
            h.ChildForceExpandWidth = false;
            content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>A one-line text field with a grey placeholder.</summary>
    public static InputField InputField(string name, Transform parent, string placeholder, Vector2 position, Vector2 size)
    {
        var bg = Panel(name, parent, position, size, Color.White);
        var field = bg.GameObject.AddComponent<InputField>();
        int fontSize = (int)Math.Clamp(size.Y * 0.45f, 14, 64);
        var text = Text("Text", bg.Transform, "", fontSize, Vector2.Zero, size, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(20, 6, 20, 6);
        // Long input runs on in a single line instead of wrapping to a second one.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var ph = Text("Placeholder", bg.Transform, placeholder, fontSize, Vector2.Zero, size, TextAnchor.MiddleLeft, new Color(0.55f, 0.57f, 0.62f));
        // Same font size, alignment and insets as the typed text, so the hint sits exactly where
        // the input will appear. Change both together.
        ph.RectTransform.Stretch(20, 6, 20, 6);
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }
}
