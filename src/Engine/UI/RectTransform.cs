using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle, a pivot,
/// an anchored position and a size delta. Canvas units, y up. The plain local position is kept in
/// step with the anchors, so world positions, tweens and parenting work as for any transform.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    [NonSerializedField] bool applying;
    [NonSerializedField] Vector3 lastApplied;
    [NonSerializedField] Transform? lastParent;
    [NonSerializedField] Canvas? canvasCache;
    [NonSerializedField] int canvasCacheVersion = -1;

    /// <summary>Local-to-window-pixel transform from the last canvas rebuild (for hit tests).</summary>
    [NonSerializedField] internal Matrix3x2 screenMatrix;
    [NonSerializedField] internal Rect screenClip;
    [NonSerializedField] internal bool clipped;

    /// <summary>Bumped when any rect changes parent, so cached canvas lookups refresh.</summary>
    internal static int HierarchyVersion;

    internal override void OnAttached()
    {
        // a plain transform became a rect: keep its place on screen
        lastParent = Parent;
        DeriveAnchoredPosition();
        HierarchyVersion++;
    }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Apply(true); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Apply(true); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Apply(true); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; Apply(false); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Apply(true); } }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = LocalPosition;
            if (lp.Z != value.Z) { applying = true; try { LocalPosition = lp with { Z = value.Z }; } finally { applying = false; } }
            Apply(false);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Apply(true);
        }
    }

    /// <summary>Stretches over the whole parent with the given insets (left, bottom) and (right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y);
        Apply(true);
    }

    /// <summary>Sets anchors, pivot, position and size at once (one re-layout instead of five).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Apply(true);
    }

    /// <summary>The parent's rectangle in the parent's own space (zero for a rect without a rect parent).</summary>
    Rect ParentRect => Parent is RectTransform p ? p.Rect : Rect.Zero;

    /// <summary>This rectangle in its own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>Width and height in canvas units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
        var sd = sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float a = far ? 1f : 0f;
        int i = horizontal ? 0 : 1;
        var amin = anchorMin; var amax = anchorMax; var sd = sizeDelta; var ap = anchoredPosition;
        Set(ref amin, i, a); Set(ref amax, i, a); Set(ref sd, i, size);
        float p = i == 0 ? pivot.X : pivot.Y;
        Set(ref ap, i, far ? -inset - size * (1 - p) : inset + size * p);
        anchorMin = amin; anchorMax = amax; sizeDelta = sd; anchoredPosition = ap;
        Apply(true);

        static void Set(ref Vector2 v, int i, float value) { if (i == 0) v.X = value; else v.Y = value; }
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    // ----- screen conversions -----

    /// <summary>The root canvas this rect is drawn by, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (canvasCacheVersion == HierarchyVersion && canvasCache.IsAlive()) return canvasCache;
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            canvasCache = found;
            canvasCacheVersion = HierarchyVersion;
            return found;
        }
    }

    /// <summary>Local (pivot-relative) point to window pixels, computed from the current transforms.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var canvas = Canvas;
        var world = TransformPoint(new Vector3(local, 0));
        if (canvas is null) return new Vector2(world.X, world.Y);
        var canvasPoint = canvas.RectTransform.InverseTransformPoint(world);
        return canvas.CanvasToScreen(new Vector2(canvasPoint.X, canvasPoint.Y));
    }

    /// <summary>Window pixel to this rect's local (pivot-relative) space; false when the rect is flat on screen.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var canvas = Canvas;
        local = default;
        Vector2 canvasPoint = canvas is null ? screen : canvas.ScreenToCanvas(screen);
        var world = canvas is null ? new Vector3(canvasPoint, 0) : canvas.RectTransform.TransformPoint(new Vector3(canvasPoint, 0));
        var m = LocalToWorld2D();
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return true;
    }

    /// <summary>Centre of the rectangle in window pixels (where a test taps).</summary>
    public Vector2 ScreenCenter => LocalToScreen(Rect.Center);

    /// <summary>Whether a window pixel lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    Matrix3x2 LocalToWorld2D()
    {
        var o = TransformPoint(Vector3.Zero);
        var x = TransformPoint(Vector3.UnitX) - o;
        var y = TransformPoint(Vector3.UnitY) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    // ----- keeping the local position in step -----

    void Apply(bool sizeMayHaveChanged)
    {
        if (destroyed) return;
        var refPoint = AnchorReference();
        var lp = LocalPosition;
        var target = new Vector3(refPoint + anchoredPosition, lp.Z);
        applying = true;
        try
        {
            if (lp != target) LocalPosition = target;
            else MarkDirty();
        }
        finally { applying = false; }
        lastApplied = LocalPosition;
        lastParent = Parent;
        if (sizeMayHaveChanged) ApplyChildren();
    }

    void ApplyChildren()
    {
        var list = children;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RectTransform child && !child.destroyed) child.Apply(true);
        LayoutDirty();
    }

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * anchor;
    }

    void DeriveAnchoredPosition()
    {
        var lp = LocalPosition;
        lastApplied = lp;
        if (Parent is null) return; // a detached rect keeps its anchored values until it has a parent again
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    protected override void Changed()
    {
        MarkDirty();
        if (applying) return;
        var parent = Parent;
        if (parent != lastParent)
        {
            HierarchyVersion++;
            // parenting that kept the local pose keeps the anchored values too; one that kept the
            // world pose keeps where the rect is
            bool keptLocal = LocalPosition == lastApplied;
            lastParent = parent;
            if (keptLocal && parent is not null) { Apply(true); return; }
            DeriveAnchoredPosition();
            ApplyChildren();
            return;
        }
        DeriveAnchoredPosition();
    }

    protected override void SiblingsChanged()
    {
        MarkDirty();
        LayoutDirty();
    }

    internal override void OnHierarchyActiveChanged()
    {
        MarkDirty();
        // an element switched on or off changes the layout of a group it sits in
        if (Parent is RectTransform p) p.LayoutDirty();
    }

    internal override void OnRemoved()
    {
        // a destroyed element leaves a gap in the group it sat in
        if (Parent is RectTransform p) p.LayoutDirty();
    }

    internal void MarkDirty()
    {
        var c = Canvas;
        if (c is not null) c.SetDirty();
    }

    void LayoutDirty()
    {
        var c = Canvas;
        if (c is not null) c.SetLayoutDirty();
    }
}
