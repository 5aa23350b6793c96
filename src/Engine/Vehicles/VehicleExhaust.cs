namespace Engine.Vehicles;

/// <summary>
/// An exhaust outlet of a vehicle: it reads the engine and the throttle into an <see cref="Intensity"/>
/// that a smoke effect on the same object can follow.
/// </summary>
public sealed class VehicleExhaust : Behaviour
{
    /// <summary>The vehicle this exhaust belongs to; when none, the nearest one above it.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>0 with the engine off, a light idle puff at rest, 1 at full throttle.</summary>
    [field: NonSerializedField] public float Intensity { get; private set; }

    public float IdleIntensity { get; set; } = 0.2f;

    public bool IsEmitting => Intensity > 0f;

    public override void Start()
    {
        if (!Vehicle.IsAlive()) Vehicle = GetComponentInParent<VehicleController>(includeInactive: true);
    }

    public override void Update()
    {
        var v = Vehicle.OrNull();
        Intensity = v is null || !v.EngineRunning ? 0f : IdleIntensity + (1f - IdleIntensity) * v.AppliedThrottle;
    }
}
