namespace Game.Play.Level;

/// <summary>
/// A program that drives the player's truck in the player's place (a recorded solution, the level
/// tools' route driver): from when it wakes until it is destroyed or switched off, it is what the
/// player's truck reads, and it shows what it does on the player's controls as a hand would: the
/// wheel turns, and shifts go through the dashboard's drive and reverse buttons.
/// </summary>
public abstract class DriverInput : Behaviour, IVehicleInput
{
    [field: NonSerializedField] public float Steering { get; private set; }

    // the trucks pull by themselves in gear and brake in neutral
    public float Throttle => 0f;
    public float Brake => 0f;

    public override void OnEnable() => PlayerVehicle.Driver = this;

    public override void OnDisable()
    {
        if (!World.IsRunning || !ReferenceEquals(PlayerVehicle.Driver, this)) return;
        PlayerVehicle.Driver = null;
        Wheel?.LetGo();
    }

    static SteeringWheel? Wheel => (PlayerVehicle.Controls as PlayerControls)?.Wheel.OrNull();

    /// <summary>Takes the wheel at the start, as a player's first touch: announced as a wheel press.</summary>
    protected static void TakeWheel()
    {
        FirstTouch.Take();
        UIManager.RaiseWheelPressed();
    }

    /// <summary>This step's input. Steering -1..1; gear 1 drive, 0 neutral (held by the brake), -1 reverse.</summary>
    public void Apply(VehicleController vehicle, float steer, int gear)
    {
        Steering = steer;
        Wheel?.Show(steer);
        Shift(vehicle, gear);
        // the slider and buttons show the gear asked for, as the hand on them would have left them
        DashboardGearControl.gearButton?.Show(gear > 0 ? GearControl.Drive : gear < 0 ? GearControl.Reverse : GearControl.NeutralDirection);
    }

    static void Shift(VehicleController vehicle, int gear)
    {
        if (gear == 0)
        {
            vehicle.Neutral = true;
            return;
        }
        vehicle.Neutral = false;
        // a shift under way finishes first; a wrong one is put right on the step after it
        if (vehicle.IsShifting) return;
        int wanted = gear > 0 ? 1 : -1;
        if (Math.Sign(vehicle.Gear) == wanted) return;
        // through the dashboard's buttons when there are some, as a player shifts: a trailer rig hears
        // the shift and may hand over to its other rig
        var buttons = DashboardGearControl.gearButton;
        if (buttons is null)
        {
            vehicle.ShiftGear(wanted);
            return;
        }
        vehicle.SelectGear(wanted < 0 ? GearControl.Reverse : GearControl.Drive);
        if (wanted < 0) buttons.Reverse();
        else buttons.Drive();
    }
}
