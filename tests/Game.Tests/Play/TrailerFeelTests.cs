using System.Numerics;

namespace Game.Tests.Play;

/// <summary>How the shipped trailer truck feels when backed: a fold grows slowly enough to catch, and the trailer's axle never slides sideways.</summary>
public class TrailerFeelTests
{
    [Fact]
    public void Backing_with_the_wheel_centred_a_small_fold_takes_seconds_to_grow_and_the_axle_only_rolls()
    {
        using var t = new GameTestHost();
        RigKit.Ground();
        var rig = Template.Load("vehicles/truck_trailer").Instantiate(null, Vector3.Zero, Quaternion.Identity);
        var cab = rig.GetComponentInChildren<VehicleController>()!;
        var hitch = cab.GetComponent<TrailerHitch>()!;
        var trailer = hitch.Trailer!;
        var wheels = trailer.GetComponentsInChildren<VehicleWheel>();
        Vector3 Axle() => wheels.Aggregate(Vector3.Zero, (s, w) => s + w.Transform.Position) / wheels.Length;
        var hand = VehicleInput.Of(cab);
        cab.Neutral = false;
        cab.ShiftGear(-1);
        t.Step(2);

        // a little lock folds the trailer to 10 degrees at backing speed, then the wheel is let go
        hand.Steering = 0.3f;
        float worstSlip = 0f;
        var axle = Axle();
        bool Watch(float until)
        {
            var now = Axle();
            var right = trailer.Transform.Right;
            // sideways is measured only below the hitch's stop, where the trailer follows the hitch freely
            if (MathF.Abs(hitch.Angle) < hitch.MaxAngle - 1f)
                worstSlip = MathF.Max(worstSlip, MathF.Abs(Vector3.Dot(now - axle, right)));
            axle = now;
            return MathF.Abs(hitch.Angle) >= until;
        }
        Assert.True(t.Host.RunUntil(() => Watch(10f), 60 * 20));
        Assert.True(cab.Speed > cab.MaxReverseSpeed - 0.5f, $"not yet at backing speed: {cab.Speed} km/h");
        hand.Steering = 0f;
        float from = Time.FixedTime;
        Assert.True(t.Host.RunUntil(() => Watch(45f), 60 * 30));
        float seconds = Time.FixedTime - from;
        Assert.True(seconds >= 3f, $"10 to 45 degrees in {seconds:0.00} s");
        t.Host.RunUntil(() => Watch(180f), 60 * 5);
        Assert.True(worstSlip < 1e-3f, $"the trailer's axle slid {worstSlip} m sideways in a step");
    }
}
