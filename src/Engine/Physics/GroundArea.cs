using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A piece of ground a body can stand on: a rectangle or a polygon in its object's x/z plane with a
/// flat top. A body whose centre of mass is over no ground area (or that has sunk below the top by more
/// than <see cref="PhysicsWorld.GroundTolerance"/>) loses support and falls.
/// </summary>
public sealed class GroundArea : Behaviour
{
    [NonSerializedField] internal PhysicsWorld? world;

    public GroundShape Shape { get; set; } = GroundShape.Box;

    /// <summary>Width (x) and depth (z) of the rectangle in local units, scaled by the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Offset of the outline in local x/z.</summary>
    public Vector2 Center { get; set; }

    /// <summary>Corners of the polygon in local x/z, in order around it.</summary>
    public Vector2[] Points { get; set; } = [];

    /// <summary>Height of the top above the object's origin in local units (0.5 for the top of a unit box mesh).</summary>
    public float Top { get; set; }

    /// <summary>World height of the top surface.</summary>
    public float TopHeight => Transform.TransformPoint(new Vector3(0f, Top, 0f)).Y;

    /// <summary>True when the world point's x/z lies inside the outline.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        var s = default(GroundFrame);
        GroundFrame.Compute(this, ref s);
        return s.Contains(worldPoint.X, worldPoint.Z);
    }

    internal override void OnAttached()
    {
        world = GameObject.world.GetSystem<PhysicsWorld>();
        world.Register(this);
    }

    internal override void OnRemoved() => world?.Unregister(this);
}
