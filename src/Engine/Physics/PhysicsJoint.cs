namespace Engine.Physics;

/// <summary>
/// A link between two bodies that the physics step takes part in: it may set velocities before the
/// solver, push impulses inside it, and correct poses after the bodies moved. Linked bodies do not
/// collide with each other.
/// </summary>
abstract class PhysicsJoint
{
    /// <summary>The two bodies while the link holds; either is none when the link is released.</summary>
    public abstract Rigidbody? BodyA { get; }
    public abstract Rigidbody? BodyB { get; }

    public virtual void BeforeSolve(PhysicsWorld world, float dt) { }
    public virtual void Solve(PhysicsWorld world) { }
    public virtual void AfterIntegrate(PhysicsWorld world, float dt) { }
}
