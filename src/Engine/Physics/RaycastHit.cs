/*
 * Holds hit data set inside the engine, and looks up body and transform through the collider.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>
    /// Needs a collider, which a default hit lacks.
    /// </summary>
    public readonly Transform Transform => Collider.Transform;
}
