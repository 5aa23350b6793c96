using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Two colliders that touch, kept from step to step so that enter, stay and exit can be told apart.
/// A is the collider created first; the manifold's normal points from A to B.
/// </summary>
sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public Rigidbody? BodyA, BodyB;
    public long Key;
    public int Stamp;
    public bool IsNew;
    public bool Trigger;
    public Manifold Manifold;
    public float ContactY;
    public float Impulse;
    public Vector3 RelativeVelocity; // of A against B at the first point
    public Collision? ForA, ForB;

    // last step's impulses, to start the solver from (the same points touch from step to step)
    public int WarmCount;
    public float WarmPn0, WarmPt0, WarmPn1, WarmPt1;

    public void Reset()
    {
        A = B = null!;
        BodyA = BodyB = null;
        Impulse = 0f;
        RelativeVelocity = default;
        Manifold = default;
        WarmCount = 0;
    }
}
