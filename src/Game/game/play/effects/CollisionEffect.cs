namespace Game.Play.Effects;

/// <summary>
/// A cargo box that flies off the truck when a level ends: once freed it gets a rigid body and, every
/// frame for three seconds, an upward push plus a random sideways one; then its body is removed.
/// </summary>
public sealed class CollisionEffect : Behaviour
{
    public float forceEffect = 1000f;
    public float dragHere;
    bool removalScheduled;
    // looked up once: every box on every truck runs this each frame of the level
    Rigidbody? body;

    public override void Start()
    {
        body = GetComponent<Rigidbody>();
        var settings = GameObject.FindObjectOfType<VehicleParkingThresholdManager>();
        if (settings is null) return;
        forceEffect = settings.boxEffectPower;
        dragHere = settings.boxDrag;
    }

    public void EnableIt()
    {
        if (GetComponent<Rigidbody>() is { } existing) { body = existing; return; }
        if (GetComponent<BoxCollider>() is null) AddComponent<BoxCollider>();
        body = AddComponent<Rigidbody>();
    }

    public override void Update()
    {
        var body = this.body;
        if (!body.IsAlive()) return;
        body.IsKinematic = false;
        body.Drag = dragHere;
        Push(body);
        if (removalScheduled) return;
        removalScheduled = true;
        Destroy(body, 3f);
    }

    void Push(Rigidbody body)
    {
        // the box's own world directions, applied in its own axes, as the cargo has always flown
        var t = Transform;
        body.AddRelativeForce(t.Up * forceEffect);
        switch (Random.Shared.Next(0, 5))
        {
            case 0: body.AddRelativeForce(t.Forward * forceEffect); break;
            case 1: body.AddRelativeForce(t.Right * forceEffect); break;
            case 2: body.AddRelativeForce(t.Right * -forceEffect); break;
            case 3: body.AddRelativeForce(t.Forward * -forceEffect); break;
        }
    }
}
