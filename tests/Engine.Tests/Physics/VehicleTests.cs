/*
 * Checks the VehicleController and what works with it: steering geometry, speed limits, gears,
 * engine, wheels, the player registry, the computer driver and copying. Tests write to
 * VehicleInput, which keeps its values until changed, then run the host and read the truck's
 * state. Speed is in km/h and stays positive in reverse, so Direction tells which way the truck
 * goes. The figures rest on the 3.5 m wheelbase and the wheel order of PhysicsKit.Truck.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class VehicleTests
{
    /// <summary>
    /// Radius of the circle through three points, seen from above: the product of the sides over
    /// four times the area. The cross product is twice the area, hence the 2. Sides 3, 4, 5 give 60
    /// / (2 * 12) = 2.5. Points on one line have no area, so the truck must be turning.
    /// </summary>
    static float Circumradius(Vector3 a, Vector3 b, Vector3 c)
    {
        float ab = HorizontalDistance(a, b), bc = HorizontalDistance(b, c), ca = HorizontalDistance(c, a);
        float cross = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
        return ab * bc * ca / (2f * cross);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(1.0f, 1)]
    [InlineData(-0.5f, -1)]
    public void The_rear_axle_turns_on_the_bicycle_radius(float steering, int gear)
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var truck = Truck("Truck", Vector3.Zero);
        truck.MaxSpeed = 12f;
        // Both limits are equal so that the forward and reverse rows can share the speed check.
        truck.MaxReverseSpeed = 12f;
        VehicleInput.Of(truck).Steering = steering;
        VehicleInput.Of(truck).Throttle = 1f;
        truck.ShiftGear(gear);

        host.Host.RunSeconds(4); // up to speed
        // The rear axle circles at wheelbase / tan(steer angle). With a largest angle of 35
        // degrees, half steering gives 3.5 / tan(17.5°) = 11.1 m and full steering 5 m.
        float radius = truck.Wheelbase / MathF.Tan(MathF.Abs(steering) * truck.MaxSteerAngle * MathX.Deg2Rad);
        var points = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            points.Add(truck.RearAxle);
            // Two seconds at 12 km/h are 6.7 m, so even on the 5 m circle the three points lie
            // well apart and within half a turn.
            host.Host.RunSeconds(2);
        }

        Assert.Equal(3.5f, truck.Wheelbase, 4);
        Assert.InRange(Circumradius(points[0], points[1], points[2]), radius * 0.99f, radius * 1.01f);
        // right steering turns right going forward; reversing swings the nose the other way
        Assert.Equal(MathF.Sign(steering) * gear, MathF.Sign(truck.Body!.AngularVelocity.Y));
        Assert.InRange(truck.Speed, 11.9f, 12.01f);
        Assert.Equal(gear, truck.Direction);
    }

    [Fact]
    public void Top_speed_holds_per_direction_and_the_gears_follow_the_speed()
    {
        using var host = new TestHost();
        Ground(2000f, 2000f);
        var truck = Truck("Truck", Vector3.Zero);
        truck.MaxSpeed = 40f;
        truck.MaxReverseSpeed = 25f;
        truck.GearCount = 4;
        VehicleInput.Of(truck).Throttle = 1f;

        float fastest = 0f;
        // Starts above the highest gear, so the first frame replaces it. The check for 1 then
        // shows that the truck pulled away in first gear.
        int lowestGearSeen = 9;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            // Tracks the peak, because a brief overshoot would not show in the final speed.
            fastest = MathF.Max(fastest, truck.Speed);
            lowestGearSeen = Math.Min(lowestGearSeen, truck.Gear);
        }
        Assert.InRange(truck.Speed, 39.9f, 40f);
        Assert.True(fastest <= 40.001f, $"went {fastest} km/h");
        Assert.Equal(1, lowestGearSeen);
        Assert.Equal(4, truck.Gear);

        // a lower limit (as reverse or neutral would set) brings the speed down, not at once
        truck.MaxSpeed = 20f;
        host.Step(6);
        Assert.True(truck.Speed > 30f);
        host.Host.RunSeconds(3);
        Assert.InRange(truck.Speed, 19.9f, 20f);

        // reverse: brakes first, then backs up to the reverse limit
        truck.MaxSpeed = 40f;
        truck.ShiftGear(-1);
        host.Host.RunSeconds(0.3);
        // A shift to reverse does not flip the motion: the truck still rolls forward while it
        // brakes, and Direction changes only afterwards.
        Assert.Equal(1, truck.Direction);
        Assert.True(truck.Speed < 15f);
        host.Host.RunSeconds(8);
        Assert.Equal(-1, truck.Direction);
        Assert.InRange(truck.Speed, 24.9f, 25f);
        Assert.Equal(-1, truck.Gear);

        // neutral takes the drive away, and the truck rolls out
        truck.Neutral = true;
        host.Host.RunSeconds(1);
        Assert.True(truck.Speed < 25f - 2f);
        // The throttle input is still 1; neutral must keep it from reaching the drive.
        Assert.Equal(0f, truck.AppliedThrottle);
    }

    [Fact]
    public void Engine_control_and_gear_changes_decide_whether_it_drives()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var truck = Truck("Truck", Vector3.Zero);
        truck.ShiftTime = 0.2f;
        VehicleInput.Of(truck).Throttle = 1f;

        // Full throttle stays on through the whole test, so each stretch at zero speed is due to
        // the one switch being tested.
        truck.StopEngine();
        host.Host.RunSeconds(1);
        Assert.Equal(0f, truck.Speed);

        truck.ToggleEngine();
        // The engine runs again here, which leaves the missing control as the only thing that
        // holds the truck.
        truck.CanControl = false;
        host.Host.RunSeconds(1);
        Assert.Equal(0f, truck.Speed);

        truck.CanControl = true;
        var owner = truck.GameObject.AddComponent<RoutineOwner>();
        // The routine has to run up to its first wait when it is started, since IsShifting is
        // checked with no frame in between.
        var shift = owner.StartRoutine(truck.ChangeGear(-1));
        Assert.True(truck.IsShifting);
        host.Host.RunSeconds(0.1);
        Assert.Equal(0f, truck.Speed); // no drive while the clutch is out
        Assert.Equal(1, truck.Gear);
        // Brings the total to 0.3 s, past the shift time of 0.2 s. The gear changes with the end
        // of the shift and not at its start.
        host.Host.RunSeconds(0.2);
        Assert.False(truck.IsShifting);
        Assert.True(shift.IsDone);
        Assert.Equal(-1, truck.Gear);
        host.Host.RunSeconds(1);
        Assert.Equal(-1, truck.Direction);
        Assert.True(truck.Speed > 5f);
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the gear change routine an object to run on.
    /// </summary>
    sealed class RoutineOwner : Behaviour;

    [Fact]
    public void Automatic_throttle_drives_in_gear_and_neutral_holds_the_truck()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var truck = Truck("Truck", Vector3.Zero);
        // No throttle input is given in this test, so the drive comes from this flag alone.
        truck.AutoThrottle = true;
        truck.MaxSpeed = 20f;

        host.Host.RunSeconds(3);
        Assert.InRange(truck.Speed, 19.9f, 20f);
        truck.Neutral = true;
        // Stopping from 20 km/h within 1.5 s takes at least 3.7 m/s², so neutral has to brake
        // here. The exact position check after it rules out creeping.
        host.Host.RunSeconds(1.5);
        Assert.Equal(0f, truck.Speed);
        var parked = truck.Transform.Position;
        host.Host.RunSeconds(1);
        Assert.Equal(parked, truck.Transform.Position);
    }

    [Fact]
    public void Wheels_steer_by_their_multiplier_and_roll_with_the_speed()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var truck = Truck("Truck", Vector3.Zero);
        var wheels = truck.GetComponentsInChildren<VehicleWheel>();
        var left = wheels[0];
        // Turns this wheel against the input: 0.5 * 35 * -1 = -17.5 degrees, while the right front
        // wheel gets +17.5. Rear wheels do not steer and stay at 0.
        left.SteeringMultiplier = -1f;
        VehicleInput.Of(truck).Steering = 0.5f;
        VehicleInput.Of(truck).Throttle = 1f;

        host.Host.RunSeconds(0.5);

        Assert.Equal(-17.5f, left.SteerAngle, 3);
        Assert.Equal(17.5f, wheels[1].SteerAngle, 3);
        Assert.Equal(0f, wheels[2].SteerAngle);
        Assert.NotEqual(0f, wheels[2].RollAngle);
        Assert.Equal(0f, truck.SteerAngle, 3); // the two front wheels cancel out
        var euler = wheels[1].Transform.LocalEulerAngles;
        // The angle must also reach the wheel's transform, not just the SteerAngle property.
        Assert.Equal(17.5f, euler.Y, 2);
    }

    [Fact]
    public void The_player_vehicle_registry_forgets_a_destroyed_vehicle()
    {
        using var host = new TestHost();
        var truck = Truck("Truck", Vector3.Zero);
        Assert.Null(PlayerVehicle.Current);
        // Registering also hands the flag on to the truck, which is why CanControl reads false
        // below.
        PlayerVehicle.Register(truck, canControl: false);
        Assert.Same(truck, PlayerVehicle.Current);
        Assert.False(truck.CanControl);
        EngineObject.Destroy(truck.GameObject);
        // Lets the destruction take effect before the registry is read again.
        host.Step();
        Assert.Null(PlayerVehicle.Current);
    }

    [Fact]
    public void The_computer_driver_runs_its_lane_to_the_target_and_stops()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        // The truck starts turned 8 degrees, while the line to the target is only about 2.4
        // degrees off straight ahead, so the driver has to steer onto its lane.
        var truck = Truck("Rival", new Vector3(0f, 0f, 0f), yawDegrees: 8f);
        truck.MaxSpeed = 60f;
        var finish = new GameObject("Finish");
        finish.Transform.Position = new Vector3(5f, 0f, 120f);
        truck.CanControl = false;
        var driver = truck.GameObject.AddComponent<VehicleAutoDriver>();
        driver.Target = finish.Transform;

        host.Host.RunSeconds(1);
        Assert.Equal(0f, truck.Speed); // held at the start line
        truck.CanControl = true;
        Assert.True(host.Host.RunUntil(() => driver.Arrived, 60 * 20));
        // on the lane from the start to the target
        var p = truck.Transform.Position;
        // The lane runs from the origin to (5, 120), so at a given z its x is z * 5 / 120, for
        // example 2.5 at z = 60.
        float offLane = MathF.Abs(p.X - p.Z * 5f / 120f);
        Assert.True(offLane < 0.5f, $"off the lane by {offLane}");
        // It passes the target at speed and brakes only afterwards, coming to rest within the next
        // four seconds.
        Assert.True(truck.Speed > 40f);
        host.Host.RunSeconds(4);
        Assert.Equal(0f, truck.Speed);
    }

    [Fact]
    public void A_copied_truck_and_trailer_drive_on_their_own()
    {
        using var host = new TestHost();
        Ground(600f, 600f);
        var original = Truck("Truck", Vector3.Zero);
        // Truck and trailer need a common parent, because Instantiate is given one root and the
        // hitch refers to an object outside the truck's own tree.
        var rig = new GameObject("Rig");
        original.Transform.SetParent(rig.Transform);
        TrailerFor(original, out _).Transform.SetParent(rig.Transform);
        host.Step(2);

        var copyRig = GameObject.Instantiate(rig, new Vector3(20f, 0f, 0f), Quaternion.Identity);
        var copy = copyRig.GetComponentInChildren<VehicleController>()!;
        var copyHitch = copy.GetComponent<TrailerHitch>()!;
        Assert.NotSame(original, copy);
        // The copied hitch must point to the copied trailer; if it kept the old reference, the
        // copy would drag the original's trailer.
        Assert.NotSame(original.GetComponent<TrailerHitch>()!.Trailer, copyHitch.Trailer);
        VehicleInput.Of(copy).Throttle = 1f;
        VehicleInput.Of(copy).Steering = -0.5f;

        host.Host.RunSeconds(3);

        Assert.Equal(0f, original.Speed);
        // Exact equality: input given to the copy must not reach the original, and the copy's
        // motion must not nudge it.
        Assert.Equal(Vector3.Zero, original.Transform.Position);
        Assert.True(copy.Speed > 20f);
        Assert.True(copyHitch.IsConnected);
        Assert.Equal(7f, copyHitch.Length, 3);
        // Left steering gives a positive hitch angle, so the sign is checked as well as the size.
        Assert.True(copyHitch.Angle > 5f, $"the copied trailer should swing out: {copyHitch.Angle}");
    }
}
