namespace Engine.Physics;

/// <summary>
/// A sphere as the planar world sees it: a circle of the radius in x/z, with a band of the
/// diameter in height (an upright cylinder).
/// </summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void FillShape(ref Shape shape)
    {
        float scale = MathF.Max(MathF.Abs(shape.ScaleX), MathF.Max(MathF.Abs(shape.ScaleY), MathF.Abs(shape.ScaleZ)));
        shape.Kind = ShapeKind.Circle;
        shape.Radius = MathF.Abs(Radius) * scale;
        shape.HalfX = shape.HalfZ = shape.HalfY = shape.Radius;
    }
}
