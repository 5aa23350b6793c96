using System.Numerics;

namespace Game.Play.Trailer;

/// <summary>
/// A trailer that, while reversing, leaves its hitch and is turned by a rule from the cab's turn rate
/// instead of being towed, which keeps it from folding. It switches on at "R" and off at "F"; each acts
/// only on a change, so a repeated event never adds or takes the trailer's mass twice.
/// </summary>
public sealed class FakeTrailer : Behaviour
{
    /// <summary>The cab the trailer hangs under.</summary>
    public Rigidbody? Car;

    [NonSerializedField] public Rigidbody? rigidbody;
    [NonSerializedField] public TrailerHitch? configJoint;
    [NonSerializedField] public bool active;

    public override void Awake()
    {
        DashboardGearControl.OnGearShifted += HandleEvent;
        EngineLog.Debug("Handling Event");
    }

    public override void OnDestroy() => DashboardGearControl.OnGearShifted -= HandleEvent;

    public void HandleEvent(string gear)
    {
        EngineLog.Debug("Event Called");
        if (gear == DashboardGearControl.ReverseText) Enable();
        else if (gear == DashboardGearControl.DriveText) Disable();
    }

    /// <summary>Off the hitch and frozen, its mass carried by the cab.</summary>
    public void Enable()
    {
        if (active) return;
        EngineLog.Debug("Enabled");
        rigidbody = GetComponent<Rigidbody>();
        configJoint = FindHitch();
        configJoint?.Release();
        var cab = Car.OrNull();
        if (rigidbody is not null)
        {
            rigidbody.IsKinematic = true;
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
            if (cab is not null) cab.Mass += rigidbody.Mass;
        }
        active = true;
    }

    /// <summary>Back on the hitch and towed again.</summary>
    public void Disable()
    {
        if (!active) return;
        EngineLog.Debug("Disabled");
        configJoint ??= FindHitch();
        configJoint?.Connect();
        var cab = Car.OrNull();
        if (rigidbody is not null)
        {
            rigidbody.IsKinematic = false;
            if (cab is not null) cab.Mass -= rigidbody.Mass;
        }
        active = false;
    }

    TrailerHitch? FindHitch()
    {
        var cab = Car.OrNull();
        if (cab is null) return null;
        foreach (var hitch in cab.GetComponents<TrailerHitch>())
            if (hitch.Trailer == rigidbody) return hitch;
        return null;
    }

    public override void Update()
    {
        if (!active) return;
        var cab = Car.OrNull();
        if (cab is null) return;
        EngineLog.Debug("Manual Rotation Override");
        // the cab's turn rate in rad/s read as a plain number of degrees' worth: 45 per unit
        var target = MathX.Euler(0f, 45f * cab.AngularVelocity.Y, 0f);
        float maxStep = 8f * cab.Velocity.Length() * Time.DeltaTime;
        Transform.LocalRotation = MathX.RotateTowards(Transform.LocalRotation, target, maxStep);
    }
}
