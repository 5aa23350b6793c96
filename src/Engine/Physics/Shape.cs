using System.Numerics;

namespace Engine.Physics;

enum ShapeKind : byte { Box, Circle }

/// <summary>
/// A collider's world footprint for one step: centre, yaw axes, half sizes, height band and bounds.
/// The right axis is (Fz, -Fx), the forward axis (Fx, Fz).
/// </summary>
struct Shape
{
    public ShapeKind Kind;
    public float X, Y, Z;
    public float Fx, Fz;
    public float HalfX, HalfY, HalfZ, Radius;
    public float ScaleX, ScaleY, ScaleZ;
    public float Bottom, Top, MinX, MaxX, MinZ, MaxZ;

    public static void Compute(Collider c, ref Shape s)
    {
        var t = c.Transform;
        var p = t.TransformPoint(c.Center);
        var q = t.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float fx = f.X, fz = f.Z;
        float len = MathF.Sqrt(fx * fx + fz * fz);
        if (len < 1e-3f)
        {
            // the object is tipped onto its nose: take the yaw from its right axis instead
            var r = Vector3.Transform(Vector3.UnitX, q);
            fx = -r.Z;
            fz = r.X;
            len = MathF.Sqrt(fx * fx + fz * fz);
            if (len < 1e-6f) { fx = 0f; fz = 1f; len = 1f; }
        }
        s.Fx = fx / len;
        s.Fz = fz / len;
        var scale = t.LossyScale;
        s.ScaleX = scale.X;
        s.ScaleY = scale.Y;
        s.ScaleZ = scale.Z;
        c.FillShape(ref s);
        s.X = p.X;
        s.Y = p.Y;
        s.Z = p.Z;
        s.UpdateBounds();
    }

    public void UpdateBounds()
    {
        Bottom = Y - HalfY;
        Top = Y + HalfY;
        float ex, ez;
        if (Kind == ShapeKind.Circle) { ex = ez = Radius; }
        else
        {
            float ax = MathF.Abs(Fx), az = MathF.Abs(Fz);
            ex = az * HalfX + ax * HalfZ;
            ez = ax * HalfX + az * HalfZ;
        }
        MinX = X - ex;
        MaxX = X + ex;
        MinZ = Z - ez;
        MaxZ = Z + ez;
    }

    /// <summary>Footprint area, for spreading a body's mass over its colliders.</summary>
    public readonly float Area => Kind == ShapeKind.Circle ? MathF.PI * Radius * Radius : 4f * HalfX * HalfZ;

    /// <summary>Second moment of the footprint about its own centre, per unit mass.</summary>
    public readonly float UnitInertia => Kind == ShapeKind.Circle
        ? 0.5f * Radius * Radius
        : (4f * HalfX * HalfX + 4f * HalfZ * HalfZ) / 12f;
}
