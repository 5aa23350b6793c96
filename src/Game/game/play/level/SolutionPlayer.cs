namespace Game.Play.Level;

/// <summary>
/// Drives the player's truck from a recorded solution: from the physics step after the intro hands
/// over control, it gives the steering and gear of each step before the vehicle moves, and presses the
/// steering wheel once at the start as a player would; a bonus level's offer it takes. The recorder uses the same input path.
/// </summary>
public sealed class SolutionPlayer : DriverInput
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
            // a minigame is raced, not parked: its recorded inputs have their own player
            if (LevelManager.isMinigame)
            {
                Enabled = false;
                return;
            }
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
        // a drive in the player's place plays the bonus level it is offered
        if (UIBonusLevel.instance is { isVisible: true } offer) offer.Play();
        var intro = LevelStartManager.Current;
        var vehicle = PlayerVehicle.Current;
        if (s is null || intro is null || !intro.ControlGiven || vehicle is null) return;
        if (step < 0)
        {
            step = 0;
            TakeWheel();
        }
        var (steer, gear) = s.At(step, ref runIndex, ref runStart);
        Apply(vehicle, steer, gear);
        step++;
    }
}
