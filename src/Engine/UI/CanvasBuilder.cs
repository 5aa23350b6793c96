/*
 * Rebuilds a canvas's draw list and hit list in one depth-first walk, and answers pointer queries
 * from the hit list. Rebuild runs the layout first, because Walk reads the finished rectangles,
 * then Walk passes matrix, opacity, raycast blocking and clip down from parent to child. Both
 * lists end up in draw order, which Raycast relies on when it searches from the end. Raycast sees
 * the state of the last rebuild, so it checks again that a graphic is still alive and enabled. One
 * painter is shared by all canvases, so rebuilds must not overlap.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A graphic that the pointer can hit, as it was placed at the last rebuild.</summary>
struct UIHit
{
    public Graphic Graphic;
    /// <summary>
    /// Takes window pixels back to the graphic's local space, where LocalRect is tested.
    /// </summary>
    public Matrix3x2 Inverse;
    public Rect LocalRect;
    /// <summary>
    /// In window pixels, and meaningful only when HasClip is true.
    /// </summary>
    public Rect Clip;
    public bool HasClip;
}

/// <summary>
/// Walks one canvas tree in draw order: runs its layout groups, then lets every active graphic draw
/// into the canvas's list and records what the pointer can hit, with canvas-group opacity and
/// rect-mask clipping applied on the way down.
/// </summary>
static class CanvasBuilder
{
    static readonly UIPainter Painter = new();

    public static void Rebuild(Canvas canvas)
    {
        canvas.CheckScreen();
        // While this is set, SetDirty and SetLayoutDirty do nothing, so changes made by layout or
        // drawing do not ask for another rebuild.
        canvas.rebuilding = true;
        try
        {
            if (canvas.layoutDirty) LayoutRebuilder.Run(canvas.RectTransform);
            canvas.layoutDirty = false;
            canvas.drawList.Clear();
            canvas.hits.Clear();
            var root = canvas.RectTransform;
            Walk(canvas, root, canvas.CanvasMatrix, 1f, true, default, false);
            Painter.End();
        }
        finally
        {
            // Runs after a failure too; otherwise the canvas would ignore every later SetDirty.
            canvas.rebuilding = false;
            canvas.dirty = false;
        }
    }

    static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        if (q == Quaternion.Identity)
            return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        // the 2D part of the full pose: a tilt about x or y squashes the element as seen face-on
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q);
        // With a tilt of 60 degrees about y, M11 is half the x scale, so a 100-unit-wide element
        // is drawn 50 wide. The z position is dropped.
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, p.X, p.Y);
    }

    static void Walk(Canvas canvas, RectTransform t, in Matrix3x2 parentToScreen, float alpha, bool blocks, Rect clip, bool hasClip)
    {
        var go = t.GameObject;
        if (!go.activeInHierarchy) return;
        // Row vectors: the local step comes first, then the parent's.
        var m = LocalMatrix(t) * parentToScreen;
        t.screenMatrix = m;
        t.screenClip = clip;
        t.clipped = hasClip;

        var comps = go.components;
        bool masks = false;
        // Groups and masks are gathered before anything is drawn, so a CanvasGroup listed after a
        // graphic on the same object still affects it. Nested groups multiply: 0.5 inside 0.5
        // gives 0.25, unless the inner one ignores its parents.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is CanvasGroup g && g.Enabled)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                if (!g.BlocksRaycasts) blocks = false;
            }
            else if (c is RectMask2D mask && mask.Enabled) masks = true;
            else if (c is ScrollRect sr && sr.Enabled && sr.Viewport is null) masks = true;
        }

        var localRect = t.Rect;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic graphic || graphic.destroyed || !graphic.Enabled) continue;
            // Full transparency skips only the drawing; the graphic can still be hit below.
            if (alpha > 0f)
            {
                Painter.Begin(canvas.drawList, m, alpha);
                try { graphic.OnPopulate(Painter); }
                catch (Exception e) { EngineLog.Error($"Drawing {graphic.GetType().Name} on {go.Name} failed: {e}", graphic); }
                Painter.End();
            }
            // A matrix that cannot be inverted, such as one with a zero scale, leaves no area to
            // hit. The clip stored is the one from the ancestors, as this object's own mask limits
            // only its children.
            if (graphic.RaycastTarget && blocks && Matrix3x2.Invert(m, out var inv))
                canvas.hits.Add(new UIHit { Graphic = graphic, Inverse = inv, LocalRect = localRect, Clip = clip, HasClip = hasClip });
        }

        var children = t.children;
        if (children.Count == 0) return;
        Rect childClip = clip;
        bool childHasClip = hasClip;
        if (masks)
        {
            // The clip is an upright box, so a 100 x 100 mask turned by 45 degrees at scale 1 lets
            // through about 141 x 141 pixels.
            var box = ScreenBounds(localRect, m);
            childClip = hasClip ? clip.Intersect(box) : box;
            childHasClip = true;
            EmitClip(canvas.drawList, childClip);
        }
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child && !child.destroyed)
                Walk(canvas, child, m, alpha, blocks, childClip, childHasClip);
        // A clip step holds for the steps after it, so the outer state must be put back before the
        // next sibling draws.
        if (masks)
        {
            if (hasClip) EmitClip(canvas.drawList, clip);
            else canvas.drawList.Add(UIDrawKind.NoClip);
        }
    }

    static void EmitClip(UIDrawList list, Rect clip)
    {
        // Add returns a reference to the new step, so these writes land in the list itself.
        ref var c = ref list.Add(UIDrawKind.Clip);
        c.X = clip.X; c.Y = clip.Y; c.Width = clip.Width; c.Height = clip.Height;
    }

    /// <summary>Window-pixel bounding box of a local rectangle.</summary>
    internal static Rect ScreenBounds(Rect r, in Matrix3x2 m)
    {
        // All four corners are needed: rotation or the canvas's y flip can make any of them the
        // extreme one.
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The topmost hit of one canvas at a window pixel, optionally only inside a subtree.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screen, Transform? within)
    {
        var hits = canvas.hits;
        // Backwards, because what was drawn last lies on top; children come after their parent and
        // so win over it.
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.HasClip && !h.Clip.Contains(screen)) continue;
            var g = h.Graphic;
            if (g.destroyed || !g.IsActiveAndEnabled) continue;
            var local = Vector2.Transform(screen, h.Inverse);
            if (!h.LocalRect.Contains(local) || !g.IsRaycastLocationValid(local)) continue;
            if (within is not null && !g.Transform.IsChildOf(within)) continue;
            return g;
        }
        return null;
    }
}
