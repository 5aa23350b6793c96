using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a line's ribbon is turned.</summary>
public enum LineAlignment
{
    /// <summary>Faces the camera, so it reads the same from every side.</summary>
    View,
    /// <summary>Lies flat, facing up (paths painted on the ground).</summary>
    Flat,
}

/// <summary>
/// A polyline drawn as a ribbon of a width with a colour from start to end: the reverse path
/// prediction, traffic lanes. Points are in world space, or in the object's own space when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    Vector3[] points = [];
    int pointCount;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>The points from data (a template may list them); same as <see cref="SetPositions"/>.</summary>
    public Vector3[] Positions
    {
        get => points.AsSpan(0, pointCount).ToArray();
        set => SetPositions(value ?? []);
    }

    public int PositionCount
    {
        get => pointCount;
        set
        {
            int n = Math.Max(0, value);
            Reserve(n);
            pointCount = n;
        }
    }

    /// <summary>The points as they are now (no copy; for drawers).</summary>
    public ReadOnlySpan<Vector3> Points => points.AsSpan(0, pointCount);

    public Vector3 GetPosition(int index) => (uint)index < (uint)pointCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    /// <summary>Replaces the points; reuses the storage, so a path redrawn every frame allocates nothing.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Reserve(positions.Length);
        positions.CopyTo(points);
        pointCount = positions.Length;
    }

    /// <summary>The colour at a fraction 0..1 along the line.</summary>
    public Color ColorAt(float t) => TweenLerp.Color(StartColor, EndColor, MathX.Clamp01(t));

    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * MathX.Clamp01(t);

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    void Reserve(int n)
    {
        if (points.Length >= n) return;
        Array.Resize(ref points, Math.Max(n, Math.Max(4, points.Length * 2)));
    }

    public override void OnEnable() => EffectsRegistry.Current.Lines.AddOnce(this);
    public override void OnDisable() => EffectsRegistry.Current.Lines.Remove(this);
}
