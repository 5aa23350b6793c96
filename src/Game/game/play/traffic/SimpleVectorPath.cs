using System.Numerics;

namespace Game.Play.Traffic;

/// <summary>
/// A polyline through its corner objects, walked by distance: the road the traffic drives along.
/// Its length is measured on first use and kept, so corners moved later are not seen.
/// </summary>
public sealed class SimpleVectorPath : Behaviour
{
    const float Degenerate = 1e-5f;

    public List<Transform> points = new();
    public bool autoUpdate;
    public float _pathLength = -1f;

    public float totalLength
    {
        get
        {
            if (_pathLength < 0f) _pathLength = Measure();
            return _pathLength;
        }
    }

    /// <summary>Takes the corners from the children whose name holds "point", in child order (the editing step of a level's path).</summary>
    public void RebuildPoints()
    {
        if (!autoUpdate) return;
        points.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.Name.ToLowerInvariant().Contains("point", StringComparison.Ordinal)) points.Add(child);
    }

    public Vector3 GetPosition(float distance) => GetPositionAndDirection(distance).position;

    /// <summary>The point at a distance along the path (clamped to its ends) and the unit direction of its segment there.</summary>
    public (Vector3 position, Vector3 direction) GetPositionAndDirection(float distance)
    {
        int n = points.Count;
        if (n < 2) return (n == 1 ? points[0].Position : Transform.Position, Vector3.Zero);
        float d = Math.Clamp(distance, 0f, totalLength);
        float before = 0f;
        for (int i = 0; i < n - 1; i++)
        {
            var a = points[i].Position;
            var b = points[i + 1].Position;
            float length = Vector3.Distance(a, b);
            if (before + length >= d)
            {
                var dir = length > Degenerate ? (b - a) / length : Vector3.Zero;
                return (a + (d - before) * dir, dir);
            }
            before += length;
        }
        var last = points[n - 1].Position;
        var prev = points[n - 2].Position;
        float end = Vector3.Distance(prev, last);
        return (last, end > Degenerate ? (last - prev) / end : Vector3.Zero);
    }

    float Measure()
    {
        float sum = 0f;
        for (int i = 0; i + 1 < points.Count; i++) sum += Vector3.Distance(points[i].Position, points[i + 1].Position);
        return sum;
    }
}
