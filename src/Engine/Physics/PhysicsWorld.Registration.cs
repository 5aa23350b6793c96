/*
 * Keeps the lists of bodies, colliders, grounds and joints that a step runs over, and picks the
 * active bodies of each step. CompactRegistrations closes the holes left by removals at the start
 * of the step, before GatherBodies numbers the active bodies and sizes the solver arrays. Those
 * numbers link a body to its solver slot and to its colliders' shapes. FindBody and Linked tell
 * which body owns a collider and whether a joint ties two bodies together.
 */
namespace Engine.Physics;

/// <summary>Who takes part: bodies, colliders, grounds and joints as they come and go, and the bodies of a step.</summary>
public sealed partial class PhysicsWorld
{
    readonly CompactingList<Rigidbody> bodies = new(64);
    readonly CompactingList<Collider> colliders = new(128);
    readonly CompactingList<GroundArea> grounds = new(8);
    readonly CompactingList<PhysicsJoint> joints = new(4);
    bool colliderSetChanged = true;
    int nextColliderId;

    internal void Register(Rigidbody b) { bodies.Add(b); colliderSetChanged = true; }
    /// <summary>
    /// Ids count up from 1, so TryPair can order a pair and build its key from them.
    /// </summary>
    internal void Register(Collider c) { c.id = ++nextColliderId; colliders.Add(c); colliderSetChanged = true; }
    internal void Register(GroundArea g) => grounds.Add(g);
    internal void Register(PhysicsJoint j) => joints.AddOnce(j);

    internal void Unregister(Rigidbody b) => bodies.Remove(b);
    internal void Unregister(Collider c) => colliders.Remove(c);
    internal void Unregister(GroundArea g) => grounds.Remove(g);
    internal void Unregister(PhysicsJoint j) => joints.Remove(j);

    internal CompactingList<Collider> Colliders => colliders;

    // removals leave holes until the next step starts, so a callback may remove anything safely
    void CompactRegistrations()
    {
        bodies.Compact();
        // Closing a hole shifts the indices that sapOrder holds, so the sweep order has to be
        // rebuilt.
        if (colliders.Compact()) colliderSetChanged = true;
        grounds.Compact();
        joints.Compact();
    }

    /// <summary>The nearest rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    void GatherBodies(float dt)
    {
        activeCount = 0;
        if (active.Length < bodies.Count) active = new Rigidbody[bodies.Count * 2];
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b is null) continue;
            if (!b.GameObject.activeInHierarchy) { b.solverIndex = -1; continue; }
            b.SyncFromTransform();
            // A dynamic body jumps to its move target here; a kinematic one keeps the target for
            // PrepareVelocities, which turns it into a velocity.
            if (b.hasMovePosition && !b.IsKinematic)
            {
                b.px = b.movePosition.X; b.py = b.movePosition.Y; b.pz = b.movePosition.Z;
                b.hasMovePosition = false;
            }
            if (b.hasMoveRotation && !b.IsKinematic)
            {
                b.yaw = b.moveYaw;
                b.hasMoveRotation = false;
            }
            int depth = 0;
            for (var t = b.Transform.Parent; t is not null; t = t.Parent) depth++;
            b.depth = depth;
            b.solverIndex = activeCount;
            active[activeCount++] = b;
        }
        // One slot more than the bodies, since the slot at activeCount stands for the static
        // world.
        if (solverBodies.Length < activeCount + 1) solverBodies = new SolverBody[activeCount * 2 + 1];
        if (signatures.Length < activeCount) signatures = new long[activeCount * 2];
        // GatherShapes adds collider ids into these sums, so they must start the step at zero.
        Array.Clear(signatures, 0, activeCount);
    }

    bool Linked(Rigidbody a, Rigidbody b)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j is null) continue;
            var ja = j.BodyA;
            var jb = j.BodyB;
            if ((ja == a && jb == b) || (ja == b && jb == a)) return true;
        }
        return false;
    }
}
