namespace Engine.Vehicles;

/// <summary>
/// The player's on-screen driving controls read as one vehicle input: the wheel steers, the pedals
/// give throttle and brake, and a change of the gear control shifts the vehicle these controls
/// drive. The widgets only show and report what the hand does; this is what acts on the vehicle.
/// </summary>
public sealed class PlayerControls : IVehicleInput
{
    public PlayerControls(SteeringWheel? wheel = null, GearControl? gear = null, PedalButton? throttle = null, PedalButton? brake = null)
    {
        Wheel = wheel;
        Gear = gear;
        ThrottlePedal = throttle;
        BrakePedal = brake;
        if (gear is not null) gear.Shifted += Shift;
    }

    public SteeringWheel? Wheel { get; }
    public GearControl? Gear { get; }
    public PedalButton? ThrottlePedal { get; }
    public PedalButton? BrakePedal { get; }

    // a wheel switched off has sprung back to the middle, and a pedal let go
    public float Steering => Wheel.OrNull()?.Input ?? 0f;
    public float Throttle => ThrottlePedal.OrNull() is { IsPressed: true } ? 1f : 0f;
    public float Brake => BrakePedal.OrNull() is { IsPressed: true } ? 1f : 0f;

    /// <summary>The vehicle these controls drive now: the player's, unless another driver has taken it over.</summary>
    public VehicleController? Vehicle => PlayerVehicle.Current is { } v && ReferenceEquals(v.Input, this) ? v : null;

    void Shift(int direction) => Vehicle?.SelectGear(direction);
}
