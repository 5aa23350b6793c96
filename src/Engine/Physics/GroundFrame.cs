/*
 * Captures a ground area's world position, heading, scale and top height, so that points can be
 * tested against its outline without going back to the transform. Compute must fill the frame
 * before Contains is called. Contains rejects by the bounds first, then tests in local units,
 * still reading the shape, size, centre and points from the area itself.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A ground area's outline in world terms for one step.</summary>
struct GroundFrame
{
    public GroundArea Area;
    public float X, Z, Fx, Fz, ScaleX, ScaleZ, Top;
    public float MinX, MaxX, MinZ, MaxZ;

    public static void Compute(GroundArea a, ref GroundFrame g)
    {
        var t = a.Transform;
        var origin = t.TransformPoint(new Vector3(0f, a.Top, 0f));
        // Only the heading counts: forward is flattened to x/z and made unit length, with +z
        // standing in when it points straight up or down.
        var f = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float len = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        g.Area = a;
        g.Fx = len < 1e-6f ? 0f : f.X / len;
        g.Fz = len < 1e-6f ? 1f : f.Z / len;
        var scale = t.LossyScale;
        g.ScaleX = scale.X;
        g.ScaleZ = scale.Z;
        g.X = origin.X;
        g.Z = origin.Z;
        g.Top = origin.Y;
        // a loose bound for a quick reject
        float reach = 0f;
        if (a.Shape == GroundShape.Box)
        {
            // Distance to the farthest corner, which bounds the box at any yaw: size 6 by 8,
            // unscaled and centred, reaches 5.
            float hx = MathF.Abs(a.Center.X) + a.Size.X * 0.5f, hz = MathF.Abs(a.Center.Y) + a.Size.Y * 0.5f;
            reach = MathF.Sqrt(hx * hx * scale.X * scale.X + hz * hz * scale.Z * scale.Z);
        }
        else
        {
            foreach (var p in a.Points)
            {
                float x = (p.X + a.Center.X) * scale.X, z = (p.Y + a.Center.Y) * scale.Z;
                reach = MathF.Max(reach, MathF.Sqrt(x * x + z * z));
            }
        }
        g.MinX = g.X - reach;
        g.MaxX = g.X + reach;
        g.MinZ = g.Z - reach;
        g.MaxZ = g.Z + reach;
    }

    public readonly bool Contains(float x, float z)
    {
        if (x < MinX || x > MaxX || z < MinZ || z > MaxZ) return false;
        float dx = x - X, dz = z - Z;
        // into the area's local units: right = (Fz, -Fx), forward = (Fx, Fz)
        float lx = (dx * Fz - dz * Fx) / NonZero(ScaleX) - Area.Center.X;
        float lz = (dx * Fx + dz * Fz) / NonZero(ScaleZ) - Area.Center.Y;
        if (Area.Shape == GroundShape.Box)
            return MathF.Abs(lx) <= Area.Size.X * 0.5f && MathF.Abs(lz) <= Area.Size.Y * 0.5f;
        var pts = Area.Points;
        bool inside = false;
        // Even-odd crossing test; the half-open comparison skips edges of equal Y, so the division
        // below is never by zero. No points means false.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > lz) != (b.Y > lz) && lx < (b.X - a.X) * (lz - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Keeps a flattened scale from dividing by zero.
    /// </summary>
    static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1e-9f : v;
}
