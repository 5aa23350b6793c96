namespace Game.Play.Demo;

/// <summary>
/// The input of a <see cref="NewCarController"/>: steering <see cref="h"/> and throttle <see cref="v"/>,
/// handed to the car every physics step. In reverse gear the throttle arrives as brake input, which
/// drives the car backwards, and the steering is mirrored.
/// </summary>
public sealed class NewCarUserControl : Behaviour
{
    [NonSerializedField] public NewCarController? m_Car;
    public float h;
    public float v;
    public float startV = 1f;
    public float gear = 1f;
    public float revFwd = 1f;
    public float handbrake;

    public override void Awake() => m_Car = GetComponent<NewCarController>();

    public void FrontGear()
    {
        gear = 1f;
        revFwd = startV;
    }

    public void RearGear()
    {
        gear = -1f;
        revFwd = -startV;
    }

    public override void FixedUpdate() => m_Car?.Move(revFwd * h, revFwd * v, revFwd * v, handbrake);

    // switched off (another vehicle picked), the car must not keep the torque its wheels last had
    public override void OnDisable() => m_Car?.ReleaseDrive();

    /// <summary>The input the on-screen controls act on: the given one while it is switched on, else the first switched-on input in the scene.</summary>
    public static NewCarUserControl? Driven(NewCarUserControl? preferred)
    {
        if (preferred.IsAlive() && preferred!.IsActiveAndEnabled) return preferred;
        foreach (var c in GameObject.FindObjectsOfType<NewCarUserControl>())
            if (c.IsActiveAndEnabled) return c;
        return preferred.OrNull();
    }
}
