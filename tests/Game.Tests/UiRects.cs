using System.Numerics;

namespace Game.Tests;

/// <summary>Where a UI rectangle lands, for tests that check what covers what.</summary>
static class UiRects
{
    /// <summary>The rectangle's extent in window pixels, y growing downwards.</summary>
    public static Rect OnScreen(RectTransform t)
    {
        var a = t.LocalToScreen(t.Rect.Min);
        var b = t.LocalToScreen(t.Rect.Max);
        return new Rect(Vector2.Min(a, b), Vector2.Abs(b - a));
    }

    /// <summary>The rectangle's extent in canvas units (the window's scale taken out), y growing downwards.</summary>
    public static Rect OnCanvas(Transform t)
    {
        var r = (RectTransform)t;
        float scale = r.Canvas!.ScaleFactor;
        var a = r.LocalToScreen(r.Rect.Min) / scale;
        var b = r.LocalToScreen(r.Rect.Max) / scale;
        return new Rect(Vector2.Min(a, b), Vector2.Abs(b - a));
    }
}
