namespace Game.Play.Level;

/// <summary>
/// Drives the player's truck from a recorded solution: from the physics step after the intro hands
/// over control, it sets the steering and gear of each step before the vehicle moves, and presses the
/// steering wheel once at the start as a player would. The recorder uses the same input path.
/// </summary>
public sealed class SolutionPlayer : Behaviour
{
    [NonSerializedField] public LevelSolution? solution;
    [NonSerializedField] int step = -1, runIndex, runStart;

    /// <summary>Physics steps driven so far.</summary>
    public int Step => Math.Max(step, 0);

    /// <summary>A player that drives whatever level the scene places, from the solution beside its file.</summary>
    public static SolutionPlayer AttachToPlacedLevel() => new GameObject(nameof(SolutionPlayer)).AddComponent<SolutionPlayer>();

    /// <summary>Makes a player for this scene; create it before the level's vehicle exists, so it acts first in each step.</summary>
    public static SolutionPlayer Attach(LevelSolution solution)
    {
        var player = new GameObject(nameof(SolutionPlayer)).AddComponent<SolutionPlayer>();
        player.solution = solution;
        return player;
    }

    public override void FixedUpdate()
    {
        if (solution is null && LevelManager.instance?.PlacedTemplate is { } placed)
        {
            try { solution = LevelSolution.TryLoadFor(placed); }
            catch (LevelFormatException e) { EngineLog.Error(e.Message, this); }
            if (solution is null)
            {
                EngineLog.Warning($"No solution beside {placed.Source}; the level is left to the player.", this);
                Enabled = false;
                return;
            }
        }
        var s = solution;
        var intro = LevelStartManager.Current;
        var vehicle = PlayerVehicle.Current;
        if (s is null || intro is null || !intro.ControlGiven || vehicle is null) return;
        if (step < 0)
        {
            step = 0;
            UIManager.RaiseWheelPressed();
        }
        var (steer, gear) = s.At(step, ref runIndex, ref runStart);
        DriverInput.Apply(vehicle, steer, gear);
        step++;
    }
}

/// <summary>The one way recorded and replayed input reaches the truck.</summary>
public static class DriverInput
{
    /// <summary>Steering -1..1; gear 1 drive, 0 neutral (held by the brake), -1 reverse.</summary>
    public static void Apply(VehicleController vehicle, float steer, int gear)
    {
        vehicle.Steering = steer;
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
        // through the dashboard's drive and reverse buttons when there are some, as a player shifts:
        // a trailer rig hears the shift and may hand over to its other rig
        var buttons = DashboardGearControl.gearButton;
        if (buttons is null || buttons.Vehicle.OrNull() is { } other && other != vehicle) vehicle.ShiftGear(wanted);
        else if (wanted < 0) buttons.Reverse();
        else buttons.Drive();
    }
}
