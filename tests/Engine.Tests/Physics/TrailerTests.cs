/*
 * Checks the truck and trailer pair: the towing rule in both directions, the jackknife, hits
 * passed on to the cab, and release and reconnection. TrailerFor places the trailer and sets it on
 * the hitch, and tests that read the coupling step the host before they do. From then on hitch
 * point, axle and angle are compared with a trailer whose axle is dragged behind the hitch at a
 * fixed length. The input stays set between steps, so a throttle of 1 drives on until a test
 * changes it.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class TrailerTests
{
    /// <summary>
    /// The point midway between the trailer wheels as TrailerFor places them; both must change
    /// together.
    /// </summary>
    static Vector3 Axle(Rigidbody trailer) => trailer.Transform.TransformPoint(new Vector3(0f, 0.5f, -3f));

    [Fact]
    public void The_trailer_axle_keeps_its_distance_and_follows_the_towing_rule_every_step()
    {
        using var host = new TestHost();
        Ground(600f, 600f);
        var truck = Truck("Truck", Vector3.Zero);
        var trailer = TrailerFor(truck, out var hitch);
        truck.MaxSpeed = 15f;
        VehicleInput.Of(truck).Throttle = 1f;
        host.Step(2);
        Assert.True(hitch.IsConnected);
        float length = hitch.Length;
        Assert.Equal(7f, length, 3);

        var physics = host.World.GetSystem<PhysicsWorld>();
        // The rule needs the axle from before the step, so it is kept here and renewed at the end
        // of each checked pass.
        var prevAxle = Axle(trailer);
        int steps = 0, checkedSteps = 0, checkedBacking = 0;
        for (int frame = 0; frame < 60 * 17; frame++)
        {
            // a wavy drive forward, then the same backwards
            float t = frame / 60f;
            VehicleInput.Of(truck).Steering = frame < 60 * 12 ? MathF.Sin(t * 0.9f) : 0.2f;
            if (frame == 60 * 12) truck.ShiftGear(-1);
            host.Step();
            // A frame need not run exactly one physics step. Frames without one are passed over,
            // and the rule is tested only after a single step, because prevAxle is otherwise too
            // old.
            if (physics.StepCount == steps) continue;
            bool oneStep = physics.StepCount == steps + 1;
            steps = physics.StepCount;
            var h = hitch.HitchWorld;
            var a = Axle(trailer);
            Assert.Equal(length, HorizontalDistance(h, a), 3);
            // the trailer faces the hitch
            var toHitch = Vector3.Normalize(new Vector3(h.X - a.X, 0f, h.Z - a.Z));
            // A dot product of 0.99999 allows about a quarter of a degree.
            Assert.True(Vector3.Dot(toHitch, trailer.Transform.Forward) > 0.99999f);
            // Near the largest angle the limit decides the pose instead of the towing rule, so
            // those steps are left out.
            if (oneStep && MathF.Abs(hitch.Angle) < hitch.MaxAngle - 0.5f)
            {
                // the rule the reverse-path line draws with: the old axle pulled straight at the new hitch
                var dir = Vector3.Normalize(new Vector3(prevAxle.X - h.X, 0f, prevAxle.Z - h.Z));
                // With the hitch at the origin and the old axle 7.1 m behind it, the direction is
                // straight back and the axle is expected at 7 m.
                var predicted = h + dir * length;
                Assert.True(HorizontalDistance(predicted, a) < 2e-3f, $"step {steps}: off the rule by {HorizontalDistance(predicted, a)}");
                checkedSteps++;
                if (truck.Direction < 0) checkedBacking++;
            }
            prevAxle = a;
        }
        // Makes sure the skips above did not leave the rule untested in either direction.
        Assert.True(checkedSteps > 700 && checkedBacking > 150, $"checked {checkedSteps} of {steps}, {checkedBacking} backing");
        Assert.Equal(-1, truck.Direction);
    }

    [Fact]
    public void Backing_with_the_wheel_turned_jackknifes_and_driving_on_straightens_it()
    {
        using var host = new TestHost();
        Ground(600f, 600f);
        var truck = Truck("Truck", Vector3.Zero);
        TrailerFor(truck, out var hitch);
        truck.MaxSpeed = 12f;
        VehicleInput.Of(truck).Throttle = 1f;
        VehicleInput.Of(truck).Steering = 0.4f;
        truck.ShiftGear(-1);

        // One absolute angle per second, so angles[0], [2] and [5] are taken after 1, 3 and 6
        // seconds.
        var angles = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            host.Host.RunSeconds(1);
            angles.Add(MathF.Abs(hitch.Angle));
        }
        // the fold grows by itself until the trailer meets the cab
        Assert.True(angles[2] > angles[0] && angles[5] > angles[2], string.Join(", ", angles));
        // The last reading must sit at the limit itself: the fold stops there and is held, though
        // the truck is still told to back.
        Assert.Equal(hitch.MaxAngle, angles[^1], 2);

        truck.ShiftGear(1);
        VehicleInput.Of(truck).Steering = 0f;
        // At 12 km/h this is at most 50 m, about seven trailer lengths, enough for the angle to
        // die away.
        host.Host.RunSeconds(15);
        Assert.True(MathF.Abs(hitch.Angle) < 5f, $"still at {hitch.Angle} degrees");
    }

    [Fact]
    public void A_trailer_hit_stops_the_cab_and_reaches_its_callbacks()
    {
        using var host = new TestHost();
        Ground(600f, 600f);
        var truck = Truck("Truck", Vector3.Zero);
        var trailer = TrailerFor(truck, out _);
        Box("Wall", new Vector3(0f, 0f, -20f), new Vector3(8f, 3f, 1f)).Tag = "EnvironmentHitable";
        // The log sits on the cab although the trailer is what touches the wall, so its entries
        // show that the hitch passes contacts on.
        var cabLog = truck.GameObject.AddComponent<ContactLog>();
        truck.MaxSpeed = 15f;
        VehicleInput.Of(truck).Throttle = 1f;
        truck.ShiftGear(-1);

        host.Host.RunSeconds(6);

        // One Enter in all: the trailer may not bounce into a second hit, nor may its overlap with
        // the cab be reported.
        Assert.Equal(1, cabLog.Count("Enter"));
        Assert.Contains("Enter Wall", cabLog.Events);
        // Speeds are in m/s while MaxSpeed is in km/h: 15 / 3.6 = 4.17, plus a little slack.
        Assert.InRange(cabLog.Speeds[0], 3f, 15f / 3.6f + 0.2f);
        // The throttle is still on, so a low speed means that the wall holds the whole rig.
        Assert.True(truck.Speed < 1f, $"still backing at {truck.Speed} km/h");
        // the trailer's rear (4.5 m behind its pivot) stays in front of the wall's face at z = -19.5
        float rear = trailer.Transform.Position.Z - 4.5f;
        Assert.True(rear > -19.7f, $"trailer rear at {rear}");
    }

    [Fact]
    public void A_released_trailer_stays_behind_and_connects_again_at_the_same_length()
    {
        using var host = new TestHost();
        Ground(600f, 600f);
        var truck = Truck("Truck", Vector3.Zero);
        var trailer = TrailerFor(truck, out var hitch);
        host.Step(2);
        float length = hitch.Length;
        // Takes effect at once: the next line sees it without a step.
        hitch.Release();
        Assert.False(hitch.IsConnected);
        VehicleInput.Of(truck).Throttle = 1f;
        host.Host.RunSeconds(2);
        Assert.True(HorizontalDistance(hitch.HitchWorld, Axle(trailer)) > length + 3f);

        VehicleInput.Of(truck).Throttle = 0f;
        VehicleInput.Of(truck).Brake = 1f;
        host.Host.RunSeconds(2);
        // The gap is well over the old length by now. Connecting must restore the first length,
        // not adopt the current distance, and the trailer has to be pulled back to it.
        hitch.Connect();
        host.Step(2);
        Assert.True(hitch.IsConnected);
        Assert.Equal(length, hitch.Length);
        Assert.Equal(length, HorizontalDistance(hitch.HitchWorld, Axle(trailer)), 3);
    }

    [Fact]
    public void A_trailer_below_the_cab_in_the_tree_is_towed_and_rides_along_once_kinematic()
    {
        using var host = new TestHost();
        Ground(600f, 600f);
        var truck = Truck("Truck", Vector3.Zero);
        var trailer = TrailerFor(truck, out var hitch);
        // Parenting alone would carry the trailer stiffly with the cab. The world pose is kept so
        // that the coupling starts from the same geometry.
        trailer.Transform.SetParent(truck.Transform, worldPositionStays: true);
        truck.MaxSpeed = 15f;
        VehicleInput.Of(truck).Throttle = 1f;
        VehicleInput.Of(truck).Steering = 0.5f;

        host.Host.RunSeconds(4);
        // towed by the rule, not carried rigidly: the trailer has swung out of line with the cab
        Assert.Equal(hitch.Length, HorizontalDistance(hitch.HitchWorld, Axle(trailer)), 3);
        Assert.True(MathF.Abs(hitch.Angle) > 10f, $"angle {hitch.Angle}");

        // the fake-trailer way: released and kinematic, it keeps its place under the turning cab
        hitch.Release();
        // Without the hitch and as a kinematic body the trailer is moved by its parent alone.
        // Throttle and steering are still on, so the cab really turns during the two seconds.
        trailer.IsKinematic = true;
        var local = trailer.Transform.LocalPosition;
        float angle = hitch.Angle;
        host.Host.RunSeconds(2);
        Assert.Equal(local, trailer.Transform.LocalPosition);
        // The hitch still reports an angle after its release, and it must not drift while both
        // parts move as one.
        Assert.Equal(angle, hitch.Angle, 3);
        Assert.Equal(Vector3.Zero, trailer.Velocity);
    }
}
