namespace Game.Play.Traffic;

/// <summary>
/// On a traffic vehicle: raises <see cref="onCollision"/> when it runs into the player's vehicle. A
/// trailer counts as the vehicle it is hitched to (its body reports to the cab), so traffic stops
/// for a hit trailer as it does for the cab instead of pushing on through it.
/// </summary>
public sealed class CollisionEvent : Behaviour
{
    public UIEvent onCollision = new();

    public override void OnCollisionEnter(Collision collision)
    {
        if (!VehicleLayers.IsPlayerRig(collision.GameObject.Layer) || PlayerOf(collision) is null) return;
        EngineLog.Debug("collision: " + collision.GameObject.Name, this);
        onCollision.Invoke();
    }

    /// <summary>The player's vehicle behind the collider that was hit: its own body's object, or the one that body reports to.</summary>
    static TruckEvents? PlayerOf(Collision collision)
    {
        var body = collision.Rigidbody;
        return collision.GameObject.GetComponent<TruckEvents>()
            ?? body?.GetComponent<TruckEvents>()
            ?? body?.ContactsReportTo?.GetComponent<TruckEvents>();
    }
}
