/*
 * Measures UI elements and lays them out from the top of a tree down. ForceRebuildLayoutImmediate
 * runs the pass at once, while MarkLayoutForRebuild only flags the canvas. Run visits each active
 * rect, and the groups it arranges can use Participates to pick children, Sizes to measure them
 * and SetChildAlongAxis to place them. An axis is 0 for horizontal; the code treats other values
 * as vertical.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Runs layout groups and size fitters of a tree, parents before children, and answers the
/// minimum, preferred and flexible sizes of an element along an axis.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under a rect now (a screen that reads sizes right after filling a list).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        // A rect under no canvas is still laid out; only the flag and the redraw request are
        // skipped.
        var canvas = root.Canvas;
        if (canvas is not null) canvas.rebuilding = true;
        // Moving rects during Run calls back into the canvas's SetDirty and SetLayoutDirty, so the
        // flag stays up for the whole pass, and the finally lowers it even if a group throws.
        try { Run(root); }
        finally { if (canvas is not null) canvas.rebuilding = false; }
        canvas?.SetDirty();
    }

    /// <summary>Asks for a layout pass before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => rect.Canvas?.SetLayoutDirty();

    internal static void Run(RectTransform t)
    {
        if (!t.GameObject.activeInHierarchy) return;
        var comps = t.GameObject.components;
        // Fitters run before the groups on the same object, so Arrange sees the size they leave
        // behind.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.Enabled && !f.destroyed) f.Fit();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.destroyed) g.Arrange();
        // Children come last because Arrange may have just resized them, and their own groups
        // divide up that new size.
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c && !c.destroyed) Run(c);
    }

    /// <summary>Whether a child takes part in its parent's layout.</summary>
    public static bool Participates(RectTransform child)
    {
        if (child.destroyed || !child.GameObject.ActiveSelf) return false;
        var le = child.GameObject.GetComponent<LayoutElement>();
        // A disabled LayoutElement cannot exclude its child, whatever IgnoreLayout says.
        return le is null || !le.Enabled || !le.IgnoreLayout;
    }

    public static float GetMinSize(RectTransform rect, int axis) => Sizes(rect, axis).Min;
    public static float GetPreferredSize(RectTransform rect, int axis) => Sizes(rect, axis).Preferred;
    public static float GetFlexibleSize(RectTransform rect, int axis) => Sizes(rect, axis).Flexible;

    internal static (float Min, float Preferred, float Flexible) Sizes(RectTransform rect, int axis)
    {
        float min = 0, preferred = 0, flexible = 0;
        var comps = rect.GameObject.components;
        LayoutElement? element = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            switch (c)
            {
                // Only remembered here and applied after the loop, so its overrides win wherever
                // it sits among the components; the last enabled one counts.
                case LayoutElement le when le.Enabled: element = le; break;
                case LayoutGroup g when g.Enabled:
                    var s = g.CalculateSizes(axis);
                    min = Math.Max(min, s.Min); preferred = Math.Max(preferred, s.Preferred); flexible = Math.Max(flexible, s.Flexible);
                    break;
                case Graphic gr when gr.Enabled:
                    var p = gr.PreferredSize;
                    float v = axis == 0 ? p.X : p.Y;
                    if (gr is Text) preferred = Math.Max(preferred, v);
                    else if (gr is Image img && img.Sprite is not null && img.ImageType is Image.Type.Simple or Image.Type.Filled) preferred = Math.Max(preferred, v);
                    break;
            }
        }
        if (element is not null)
        {
            float emin = axis == 0 ? element.MinWidth : element.MinHeight;
            float epref = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            float eflex = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            // Zero is a real override and only negative values leave the measured size alone.
            if (emin >= 0) min = emin;
            if (epref >= 0) preferred = epref;
            if (eflex >= 0) flexible = eflex;
        }
        // Preferred never drops below the minimum: a minimum of 50 with a preferred size of 30
        // gives 50 for both.
        return (min, Math.Max(min, preferred), flexible);
    }

    /// <summary>Places a child from the parent's top-left corner along one axis (anchors move to the top left).</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size)
    {
        var amin = child.AnchorMin; var amax = child.AnchorMax; var sd = child.SizeDelta; var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        float s;
        if (axis == 0)
        {
            // With both anchors on the same edge the parent's size drops out, so the size delta is
            // the child's width. For pos 10, width 40 and pivot 0.5, the anchored X is 30.
            amin.X = 0; amax.X = 0;
            if (size is { } w) sd.X = w;
            s = sd.X;
            ap.X = pos + s * pivot.X;
        }
        else
        {
            amin.Y = 1; amax.Y = 1;
            if (size is { } h) sd.Y = h;
            s = sd.Y;
            // Y grows upwards, so moving down from the top is negative: pos 10, height 40 and
            // pivot 0.5 give -30.
            ap.Y = -pos - s * (1f - pivot.Y);
        }
        // Set reapplies the whole subtree and marks the layout dirty, so an unchanged child is
        // left alone.
        if (amin != child.AnchorMin || amax != child.AnchorMax || sd != child.SizeDelta || ap != child.AnchoredPosition)
            child.Set(amin, amax, pivot, ap, sd);
    }

    internal static Vector2 Axis(int axis) => axis == 0 ? Vector2.UnitX : Vector2.UnitY;
}
