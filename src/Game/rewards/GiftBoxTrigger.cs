namespace Game.Rewards;

/// <summary>A gift box to drive into: the first entry of the tagged vehicle opens the gift-box popup; it fires once.</summary>
public sealed class GiftBoxTrigger : Behaviour
{
    static SceneRef<GiftBoxTrigger> instanceRef;

    public string detectionTriggerTag = "Player";
    [NonSerializedField] public bool triggered;

    public static GiftBoxTrigger? Instance => instanceRef.Value;

    public override void Awake() => instanceRef.Set(this);

    public override void OnTriggerEnter(Collider other)
    {
        if (triggered || !IsTagged(other)) return;
        triggered = true;
        UISATGiftBox.instance.OrNull()?.Show();
    }

    // the vehicle's colliders sit on children of its tagged body
    bool IsTagged(Collider other) =>
        other.GameObject.CompareTag(detectionTriggerTag) || (other.AttachedRigidbody?.GameObject.CompareTag(detectionTriggerTag) ?? false);
}
