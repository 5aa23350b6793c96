/*
 * Builds interface objects in code and returns the component the caller goes on to set up. Each
 * call makes a new object, under the given parent except for a canvas, which takes none. Rect and
 * Fill do the placing, at a point or stretched over the parent, and the visible elements add their
 * graphic to one of these. Nothing is looked up or reused, so a repeated name gives a second
 * object.
 */
using System.Numerics;

namespace Game.Play.Scene;

/// <summary>Shorthands for laying out the gameplay interface on the 1080 x 1920 canvas.</summary>
public static class UIBuild
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A rect anchored at <paramref name="anchor"/> (0..1 from the bottom left), placed and sized in canvas units.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the size itself and the position counts
        // from that point: anchor (0, 1) with position (110, -250) lies 110 right of and 250 below
        // the parent's top left corner.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rect filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Between stretched anchors SizeDelta is added to the parent's size, so zero matches the
        // parent and follows its changes.
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    public static Image Panel(string name, Transform parent, Color color, bool active = true)
    {
        var rt = Fill(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        rt.GameObject.SetActive(active);
        return image;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        // Touches pass through, so a picture laid over a button does not swallow its presses.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick)
    {
        var image = Rect(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        // Label takes no raycasts, so a press on the caption still reaches the button's own image.
        var label = Label("Label", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, 56);
        label.FontStyle = FontStyle.Bold;
        return button;
    }
}
