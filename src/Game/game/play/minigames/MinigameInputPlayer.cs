namespace Game.Play.Minigames;

/// <summary>
/// Plays a minigame from its recorded input in the player's place: on a race it is the player's
/// truck's driver and holds the accelerator step by step from the green light; on the tug of war it
/// taps frame by frame once the game runs. With <see cref="pressVideo"/> it also presses the start
/// panel's video button when it is offered, as a player would (demonstrations, the window test).
/// </summary>
public sealed class MinigameInputPlayer : Behaviour, IVehicleInput
{
    [NonSerializedField] public MinigameInput? input;
    public bool winning = true;
    public bool pressVideo;
    SImpleCarController? tug;
    bool tugLooked;

    [NonSerializedField] int step = -1, frame = -1;
    [NonSerializedField] bool pressed, driving, missing;

    public float Steering => 0f;
    [field: NonSerializedField] public float Throttle { get; private set; }
    public float Brake => 0f;

    /// <summary>Physics steps driven or frames tapped so far.</summary>
    public int Played => Math.Max(step, frame) + 1;

    /// <summary>A player for this scene; create it before the level is placed, so it acts first in each step and frame.</summary>
    public static MinigameInputPlayer Attach(MinigameInput? input = null, bool winning = true, bool pressVideo = false)
    {
        var player = new GameObject(nameof(MinigameInputPlayer)).AddComponent<MinigameInputPlayer>();
        player.input = input;
        player.winning = winning;
        player.pressVideo = pressVideo;
        return player;
    }

    List<MinigameInput.Run>? Runs => input is null ? null : winning ? input.Win : input.Lose;

    bool Ready()
    {
        if (!LevelManager.isMinigame || missing) return false;
        if (input is null && LevelManager.instance?.PlacedTemplate is { } placed)
        {
            try { input = MinigameInput.TryLoadFor(placed); }
            catch (LevelFormatException e) { EngineLog.Error(e.Message, this); }
            if (input is null)
            {
                missing = true;
                EngineLog.Warning($"No recorded input beside {placed.Source}; the minigame is left to the player.", this);
                return false;
            }
        }
        return input is not null;
    }

    public override void Update()
    {
        if (!Ready()) return;
        var ui = RaceLevelGamePlayUi.Instance;
        if (pressVideo && !pressed && ui is { isGameStarted: false } && ui.RVButton.OrNull() is { Interactable: true } video
            && video.Transform.LocalScale.X >= 0.99f)
        {
            pressed = true;
            video.Press();
        }
        // the tug of war's controller is built with its scene; the drag race has none
        if (!tugLooked) { tug = GameObject.FindObjectOfType<SImpleCarController>(); tugLooked = true; }
        if (!tug.IsAlive() || !tug!.isGameStarted) return;
        frame++;
        if (MinigameInput.At(Runs!, frame) == 1) tug.scriptedTap = true;
    }

    public override void FixedUpdate()
    {
        if (!Ready() || DragRaceLevelManager.Instance is not { } race) return;
        var truck = race.playerCarController.OrNull();
        if (truck is null || !truck.CanControl && step < 0) return;
        if (!driving)
        {
            driving = true;
            PlayerVehicle.Driver = this;
        }
        step++;
        Throttle = MinigameInput.At(Runs!, step);
    }

    public override void OnDisable()
    {
        if (World.IsRunning && ReferenceEquals(PlayerVehicle.Driver, this)) PlayerVehicle.Driver = null;
    }
}
