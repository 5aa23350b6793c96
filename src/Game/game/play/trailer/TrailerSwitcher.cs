namespace Game.Play.Trailer;

/// <summary>
/// Two complete rigs of the same cab and trailer, one built for driving forward and one for backing:
/// only one is active, and a gear shift hands pose and speeds to the other and makes it the player's
/// vehicle. The rig follows the meaning of the shift ("R" reverse, "F" drive), so a repeated or stray
/// event never leaves the rigs out of step with the gear.
/// </summary>
public sealed class TrailerSwitcher : Behaviour
{
    public enum State
    {
        Standard = 0,
        Reverse = 1,
    }

    public TrailerPair Standard = new();
    public TrailerPair Reverse = new();
    public State state;

    /// <summary>Front wheels of the reverse rig, nudged at every shift.</summary>
    public List<VehicleWheel> reverseFronWheels = new();

    [NonSerializedField] bool started, subscribed;

    /// <summary>The cab of the active rig, where the follow camera starts.</summary>
    public Transform? StartCamTarget => (state == State.Standard ? Standard : Reverse).Car.OrNull()?.Transform;

    public override void Start()
    {
        started = true;
        Subscribe();
        Reverse.Init(this, startOn: false, setCam: false);
        Standard.Init(this, startOn: true, setCam: true);
        Invoke(TurnOfReverse, 1f);
    }

    public override void OnEnable()
    {
        if (started) Subscribe();
    }

    public override void OnDisable()
    {
        if (!subscribed) return;
        DashboardGearControl.OnGearShifted -= SwitchAction;
        subscribed = false;
    }

    void Subscribe()
    {
        if (subscribed) return;
        DashboardGearControl.OnGearShifted += SwitchAction;
        subscribed = true;
    }

    /// <summary>Switches to the rig the shift asks for; a shift to the rig already active, or an unknown text, changes nothing.</summary>
    public void SwitchAction(string gear)
    {
        var wanted = gear switch
        {
            DashboardGearControl.ReverseText => State.Reverse,
            DashboardGearControl.DriveText => State.Standard,
            _ => state,
        };
        if (wanted != state) Switch();
    }

    public void TurnOfReverse()
    {
        EngineLog.Debug("TURNING OFF REVERSE");
        Reverse.parent.OrNull()?.SetActive(false);
    }

    /// <summary>Hands over to the other rig.</summary>
    public void Switch()
    {
        state = state == State.Standard ? State.Reverse : State.Standard;
        if (state == State.Standard) Standard.TakeInfoAndSwitchOn(Reverse, reverse: false);
        else
        {
            Reverse.TakeInfoAndSwitchOn(Standard, reverse: true);
            if (ABTestManager.useAltSteering) InvertPlayerSteering();
        }

        var active = GetComponentInChildren<VehicleController>();
        foreach (var exhaust in GetComponentsInChildren<VehicleExhaust>(includeInactive: true))
            exhaust.Vehicle = active;
        foreach (var wheel in reverseFronWheels)
            if (wheel.IsAlive()) wheel.MotorTorque = 0.001f;
    }

    static void InvertPlayerSteering()
    {
        var vehicle = PlayerVehicle.Current;
        if (vehicle is null) return;
        // the rig has just woken, so its wheel list may not be gathered yet: ask the objects
        foreach (var wheel in vehicle.GetComponentsInChildren<VehicleWheel>(includeInactive: true))
            wheel.SteeringMultiplier = -1f;
    }
}
