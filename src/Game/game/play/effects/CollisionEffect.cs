namespace Game.Play.Effects;

/// <summary>
/// A cargo box that flies off the truck when a level ends: once freed it gets a rigid body and, every
/// frame for three seconds, an upward push plus a random sideways one; then its body is removed and
/// it lies where it landed with only its collider. Freed, it leaves the truck, so its collider never
/// joins the truck's own once its body is gone.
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
        Transform.SetParent(null, true);
        if (GetComponent<BoxCollider>() is null) Fit(AddComponent<BoxCollider>());
        body = AddComponent<Rigidbody>();
    }

    /// <summary>A new collider takes the shape of the box it holds, so the box lands on its bottom.</summary>
    void Fit(BoxCollider box)
    {
        var model = GetComponentInChildren<MeshRenderer>();
        if (model is null || model.GameObject == GameObject) return;
        box.Center = Transform.InverseTransformPoint(model.Transform.Position);
        var scale = Transform.LossyScale;
        var size = model.Transform.LossyScale;
        box.Size = new System.Numerics.Vector3(size.X / scale.X, size.Y / scale.Y, size.Z / scale.Z);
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
