namespace Game.Play.Controls;

/// <summary>
/// The desktop's keys on the same controls a finger uses: left and right turn the on-screen wheel
/// (its first turn counts as a press), up shifts into drive and down into reverse.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    public SteeringWheel? wheel;
    public float turnSpeed = 540f;

    [NonSerializedField] bool turning;

    public override void Update()
    {
        var w = wheel.OrNull();
        float turn = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
        if (w is not null && turn != 0f)
        {
            if (!turning) w.GetComponent<SteeringWheelInput>()?.Press();
            w.Turn(turn * turnSpeed * Time.DeltaTime);
        }
        turning = turn != 0f;
        var gear = DashboardGearControl.gearButton;
        if (gear is null) return;
        if (Input.GetKeyDown(Key.Up)) gear.Drive();
        if (Input.GetKeyDown(Key.Down)) gear.Reverse();
    }
}
