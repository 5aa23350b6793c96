using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a contact callback receives about the other side of a collision. The engine reuses one
/// instance per contact and side, so copy what you need to keep past the callback.
/// </summary>
public sealed partial class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or none when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Our collider: the one on this side of the contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>How fast this side moves relative to the other at the contact, measured before the response.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse of the response along the contact normal (0 for a contact that only started touching).</summary>
    public float Impulse { get; internal set; }

    internal ContactPoint contact0, contact1;

    public int ContactCount { get; internal set; }

    /// <summary>Contact point <paramref name="index"/> (0 is the first contact point).</summary>
    public ContactPoint GetContact(int index) =>
        index == 0 && ContactCount > 0 ? contact0
        : index == 1 && ContactCount > 1 ? contact1
        : throw new ArgumentOutOfRangeException(nameof(index), $"this contact has {ContactCount} point(s)");
}
