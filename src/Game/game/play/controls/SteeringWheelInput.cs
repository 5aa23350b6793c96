namespace Game.Play.Controls;

/// <summary>
/// The on-screen steering wheel's side of the game. Every press is announced through
/// <see cref="UIManager.onWheelPressed"/> (the first one starts the level timer); a truck waiting in
/// neutral moves off at the first touch, in drive, or in reverse on a level parked backwards; the first steer of a player's first game puts the
/// steering hint away for good. The steering itself reaches the truck through the player's controls.
/// </summary>
public sealed class SteeringWheelInput : Behaviour
{
    public SteeringWheel? wheel;

    [NonSerializedField] SteeringWheel? listening;

    public override void OnEnable()
    {
        wheel ??= GetComponent<SteeringWheel>();
        if (wheel is null) return;
        if (listening is not null) listening.Pressed -= Press;
        wheel.Pressed -= Press;
        wheel.Pressed += Press;
        listening = wheel;
    }

    public override void OnDisable()
    {
        if (listening is not null) listening.Pressed -= Press;
        listening = null;
    }

    /// <summary>What a touch of the wheel does, also for the keys.</summary>
    public void Press()
    {
        UIManager.RaiseWheelPressed();
        var vehicle = PlayerVehicle.Current;
        if (vehicle is null || !vehicle.Neutral) return;
        var gear = DashboardGearControl.gearButton;
        if (LevelStartManager.isCurrentLevelReverse) gear?.Reverse();
        else gear?.Drive();
    }

    public override void Update()
    {
        var w = wheel.OrNull();
        if (w is null || !w.IsHeld || Settings.GetInt(UIFirstTimeUserExperience.FirstPlayKey, 0) == 1) return;
        var hint = UIFirstTimeUserExperience.instance;
        if (hint is null) return;
        Settings.SetInt(UIFirstTimeUserExperience.FirstPlayKey, 1);
        hint.HideTutorial();
    }
}
