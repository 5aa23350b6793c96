namespace Game.Play.Controls;

/// <summary>
/// The on-screen steering wheel's side of the game. Every press is announced through
/// <see cref="UIManager.onWheelPressed"/> (the first one starts the level timer); a truck waiting in
/// neutral moves off when the wheel is the level's first touch (<see cref="FirstTouch"/>), in drive, or
/// in reverse on a level parked backwards; later, neutral stays neutral until the player picks a gear.
/// The first steer of a player's first game, by hand or by a driver in the player's place, puts the
/// steering hint away for good. The steering itself reaches the truck through the player's controls.
/// </summary>
public sealed class SteeringWheelInput : Behaviour
{
    public SteeringWheel? wheel;

    [NonSerializedField] SteeringWheel? listening;
    // one handler, made with the component: the panel is switched on at the hand-over, in play
    [NonSerializedField] readonly Action press;

    public SteeringWheelInput() => press = Press;

    public override void OnEnable()
    {
        wheel ??= GetComponent<SteeringWheel>();
        if (wheel is null) return;
        if (listening is not null) listening.Pressed -= press;
        wheel.Pressed -= press;
        wheel.Pressed += press;
        listening = wheel;
    }

    public override void OnDisable()
    {
        if (listening is not null) listening.Pressed -= press;
        listening = null;
    }

    /// <summary>What a touch of the wheel does, also for the keys.</summary>
    public void Press()
    {
        bool first = FirstTouch.Take();
        UIManager.RaiseWheelPressed();
        var vehicle = PlayerVehicle.Current;
        if (!first || vehicle is null || !vehicle.Neutral) return;
        var gear = DashboardGearControl.gearButton;
        if (LevelStartManager.isCurrentLevelReverse) gear?.Reverse();
        else gear?.Drive();
    }

    public override void Update()
    {
        var w = wheel.OrNull();
        if (w is null || !(w.IsHeld || w.ShowsDriver) || Settings.GetInt(UIFirstTimeUserExperience.FirstPlayKey, 0) == 1) return;
        var hint = UIFirstTimeUserExperience.instance;
        if (hint is null) return;
        Settings.SetInt(UIFirstTimeUserExperience.FirstPlayKey, 1);
        hint.HideTutorial();
    }
}
