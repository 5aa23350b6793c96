using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A polyline drawn on the canvas (a progress path between map nodes): points in the rect's local
/// space, a width and a colour. <see cref="LineCut"/> in [0, 1] draws only the first
/// floor(cut × n) points; a cut marker is moved to the last drawn point (the first when none is).
/// </summary>
public sealed class UILineRenderer : Graphic
{
    List<Vector2> points = new();
    float lineThickness = 10f;
    float lineCut = 1f;
    RectTransform? lineCutMarker;
    bool relativeSize;
    [NonSerializedField] float appliedCut = 1f;

    public UILineRenderer() : base(raycastTarget: false) { }

    /// <summary>The points; call <see cref="SetVerticesDirty"/> (or assign the list) after changing it in place.</summary>
    public List<Vector2> Points { get => points; set { points = value ?? new List<Vector2>(); SetVerticesDirty(); } }

    public float LineThickness { get => lineThickness; set { lineThickness = value; SetVerticesDirty(); } }

    /// <summary>Points are fractions of the rect (0..1 from the lower-left corner) rather than canvas units.</summary>
    public bool RelativeSize { get => relativeSize; set { relativeSize = value; SetVerticesDirty(); } }

    /// <summary>The fraction of points drawn; takes effect at the next rebuild of the line's geometry.</summary>
    public float LineCut { get => lineCut; set => lineCut = Math.Clamp(value, 0f, 1f); }

    public RectTransform? LineCutMarker { get => lineCutMarker; set { lineCutMarker = value; SetVerticesDirty(); } }

    /// <summary>Number of points drawn at the cut of the last geometry rebuild.</summary>
    public int DrawnPointCount => (int)MathF.Floor(appliedCut * points.Count + 1e-4f);

    Vector2 Point(int i)
    {
        var p = points[i];
        if (!relativeSize) return p;
        var r = RectTransform.Rect;
        return new Vector2(r.X + p.X * r.Width, r.Y + p.Y * r.Height);
    }

    /// <summary>Marks the geometry for rebuilding (a changed cut or points); the marker moves now.</summary>
    public override void SetVerticesDirty()
    {
        appliedCut = lineCut;
        PlaceMarker();
        base.SetVerticesDirty();
    }

    public override void OnEnable()
    {
        base.OnEnable();
        SetVerticesDirty();
    }

    void PlaceMarker()
    {
        var marker = lineCutMarker.OrNull();
        if (marker is null || points.Count == 0 || destroyed) return;
        int n = DrawnPointCount;
        var p = Point(n > 0 ? n - 1 : 0);
        var world = Transform.TransformPoint(new Vector3(p, 0));
        marker.Position = marker.Parent is null ? world : world with { Z = marker.Position.Z };
    }

    protected internal override void OnPopulate(UIPainter painter)
    {
        int n = DrawnPointCount;
        if (n < 2) return;
        var color = DrawColor;
        float half = lineThickness * 0.5f;
        painter.BeginTriangles();
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Point(i);
            var b = Point(i + 1);
            var d = b - a;
            float len = d.Length();
            if (len < 1e-5f) continue;
            var normal = new Vector2(-d.Y, d.X) / len * half;
            painter.Triangle(a - normal, a + normal, b + normal, color);
            painter.Triangle(a - normal, b + normal, b - normal, color);
            if (i + 2 < n) Joint(painter, b, half, color);
        }
        painter.EndTriangles();
    }

    /// <summary>A small disc at a bend so segments meet without a notch.</summary>
    static void Joint(UIPainter painter, Vector2 c, float r, Color color)
    {
        const int Sides = 8;
        var prev = c + new Vector2(r, 0);
        for (int i = 1; i <= Sides; i++)
        {
            float a = i * MathF.Tau / Sides;
            var next = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            painter.Triangle(c, prev, next, color);
            prev = next;
        }
    }
}
