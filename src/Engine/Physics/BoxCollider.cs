using System.Numerics;

namespace Engine.Physics;

/// <summary>A box turned by its object's yaw: its footprint is an oriented rectangle, its height a band.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Size in the object's local units (scaled by the object's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void FillShape(ref Shape shape)
    {
        shape.Kind = ShapeKind.Box;
        shape.HalfX = MathF.Abs(Size.X * shape.ScaleX) * 0.5f;
        shape.HalfZ = MathF.Abs(Size.Z * shape.ScaleZ) * 0.5f;
        shape.HalfY = MathF.Abs(Size.Y * shape.ScaleY) * 0.5f;
    }
}
