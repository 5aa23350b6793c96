namespace Engine;

/// <summary>Base of every collider; the physics system gives it shape and contacts.</summary>
public abstract partial class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a contact callback receives about the other side of a collision.</summary>
public sealed partial class Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
