/*
 * Builds interface objects in code: Label takes its placed, sized object from Rect, then adds the
 * text component to that same object.
 */
using System.Numerics;

namespace Platform.CrossPromotion;

/// <summary>The few widgets the web views are built of.</summary>
static class WebViewWidgets
{
    public static RectTransform Rect(string name, Transform parent, Vector2 position = default, Vector2 size = default)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Text Label(string name, Transform parent, Vector2 position, int size, string value, float width = 900)
    {
        // The box height follows the font size: 40 gives 64, by 900 wide unless the caller passes
        // a width.
        var text = Rect(name, parent, position, new Vector2(width, size * 1.6f)).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.Value = value;
        return text;
    }
}
