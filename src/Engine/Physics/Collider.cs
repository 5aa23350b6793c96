using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Base of every collider: a footprint in x/z with a height band, turned only by its object's yaw.
/// A collider belongs to the nearest rigid body on its object or above it; without one it is static.
/// </summary>
public abstract partial class Collider : Behaviour
{
    [NonSerializedField] internal int id;
    [NonSerializedField] internal PhysicsWorld? world;

    /// <summary>Reports overlaps through the trigger callbacks and takes no part in the contact response.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(this);

    /// <summary>World-space bounds of the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = default(Shape);
            Shape.Compute(this, ref s);
            return Bounds.FromMinMax(new Vector3(s.MinX, s.Bottom, s.MinZ), new Vector3(s.MaxX, s.Top, s.MaxZ));
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled) return false;
        var s = default(Shape);
        Shape.Compute(this, ref s);
        return Queries.RayShape(ray, maxDistance, ref s, out hit);
    }

    internal abstract void FillShape(ref Shape shape);

    internal override void OnAttached()
    {
        world = GameObject.world.GetSystem<PhysicsWorld>();
        world.Register(this);
    }

    internal override void OnRemoved() => world?.Unregister(this);
}
