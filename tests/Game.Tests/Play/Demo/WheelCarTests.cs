/*
 * Builds a four-wheeled car in code and drives it on flat ground in a headless game, checking how
 * the controller shares torque, brakes, reverses, caps speed, changes gear and assists the driver.
 * Each test opens its own GameTestHost first, then lays the ground, builds the car, sets the input
 * fields and steps the host. Input values persist until changed, so one assignment holds the
 * throttle for a whole run. Expected numbers mostly follow from the tuning in Build, so changing a
 * default there shifts the assertions.
 */
using System.Numerics;

namespace Game.Tests.Play.Demo;

public class WheelCarTests
{
    const float Mph = 2.23693629f;

    sealed class Car
    {
        public required NewCarController Controller;
        public required NewCarUserControl Input;
        public required Rigidbody Body;
        public required WheelCollider[] Wheels;
        public required GameObject[] Meshes;
        /// <summary>
        /// Signed speed along the car's nose: negative when it rolls backwards, and blind to
        /// sideways or vertical motion, unlike the length of the velocity.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
    }

    /// <summary>
    /// Depth runs along z, half on each side of centreZ: Ground(4f, -1.5f) covers z from -3.5 to
    /// 0.5. Width stays 600.
    /// </summary>
    static void Ground(float depth = 600f, float centreZ = 0f)
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0f, 0f, centreZ);
        g.AddComponent<GroundArea>().Size = new Vector2(600f, depth);
    }

    /// <summary>A 1200 kg car, wheels of radius 0.35 at (±0.8, ±1.3), its meshes beside the colliders until the car poses them.</summary>
    static Car Build(Action<NewCarController>? tune = null, float yaw = 0f)
    {
        var go = new GameObject("Car");
        go.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        // Kept inactive while it is assembled, so the controller starts with its wheels, meshes
        // and tuned values in place. The traction test relies on this: its starting torque comes
        // from values set by tune.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 1.2f, 3.8f);
        box.Center = new Vector3(0f, 0.9f, 0f);
        var c = go.AddComponent<NewCarController>();
        var wheels = new WheelCollider[4];
        var meshes = new GameObject[4];
        // Front pair first, then rear, left before right. The expected driven arrays use this
        // order, so indices 0 and 1 must stay at positive z.
        var spots = new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel " + i, go.Transform);
            w.Transform.LocalPosition = new Vector3(spots[i].Item1, 0.35f, spots[i].Item2);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
            meshes[i] = new GameObject("Mesh " + i, go.Transform);
            meshes[i].Transform.LocalPosition = new Vector3(spots[i].Item1 * 3f, 0f, 0f);
            // Writes into arrays the controller already holds, so they need at least four slots
            // before this loop.
            c.m_WheelColliders[i] = wheels[i];
            c.m_WheelMeshes[i] = meshes[i];
        }
        c.colWheels = 4;
        c.m_FullTorqueOverAllWheels = 2500f;
        c.m_ReverseTorque = 1500f;
        c.m_BrakeTorque = 6000f;
        c.m_MaximumSteerAngle = 30f;
        c.m_Topspeed = 60f;
        c.m_SlipLimit = 0.3f;
        // Runs after the defaults so that a test can override any of them, and before activation
        // so that the controller starts with the result.
        tune?.Invoke(c);
        var input = go.AddComponent<NewCarUserControl>();
        go.SetActive(true);
        return new Car { Controller = c, Input = input, Body = body, Wheels = wheels, Meshes = meshes };
    }

    /// <summary>
    /// A wheel count of 0 leaves four-wheel drive with nobody to share its torque among, so the car
    /// stays put. The two-wheel drives address their pair by index and still push. Mesh posing goes
    /// by the count too, so the meshes must not move in any of the three cases.
    /// </summary>
    [Theory]
    [InlineData(CarDriveType.FrontWheelDrive, new[] { true, true, false, false }, true)]
    [InlineData(CarDriveType.RearWheelDrive, new[] { false, false, true, true }, true)]
    [InlineData(CarDriveType.FourWheelDrive, new[] { false, false, false, false }, false)]
    public void With_no_col_wheels_only_the_two_wheel_drives_push_on_their_fixed_wheels(CarDriveType drive, bool[] driven, bool moves)
    {
        using var t = new GameTestHost();
        Ground();
        var car = Build(c => { c.m_CarDriveType = drive; c.colWheels = 0; });
        var meshesBefore = car.Meshes.Select(m => m.Transform.LocalPosition).ToArray();
        car.Input.v = 1f;
        t.Host.RunSeconds(2);
        Assert.Equal(driven, car.Wheels.Select(w => w.MotorTorque > 0f).ToArray());
        Assert.Equal(moves, car.ForwardSpeed > 1f);
        Assert.Equal(meshesBefore, car.Meshes.Select(m => m.Transform.LocalPosition).ToArray());
    }

    [Fact]
    public void All_col_wheels_take_a_quarter_of_the_torque_and_their_meshes_follow_the_colliders()
    {
        using var t = new GameTestHost();
        Ground();
        var car = Build();
        car.Input.v = 1f;
        t.Host.RunSeconds(1);
        Assert.All(car.Wheels, w => Assert.Equal(car.Controller.m_CurrentTorque / 4f, w.MotorTorque, 3));
        // Build leaves each mesh about 2.1 from its collider (1.6 sideways, 1.3 lengthwise, 0.35
        // up), so a distance under 0.5 proves that the car posed it.
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(car.Wheels[i].Transform.Position, car.Meshes[i].Transform.Position) < 0.5f);
        Assert.Equal(1f, car.Controller.AccelInput);
    }

    [Fact]
    public void Reverse_throttle_at_speed_brakes_first_then_drives_backwards()
    {
        using var t = new GameTestHost();
        Ground();
        var car = Build();
        car.Input.v = 1f;
        t.Host.RunSeconds(4);
        Assert.True(car.Controller.CurrentSpeed > 5f);
        float before = car.ForwardSpeed;

        // Nothing below touches v again, so this one call has to account for both the braking and
        // the backing up.
        car.Input.RearGear();
        t.Host.RunSeconds(0.2);
        Assert.All(car.Wheels, w => Assert.Equal(6000f, w.BrakeTorque));
        Assert.Equal(1f, car.Controller.BrakeInput);
        Assert.InRange(car.ForwardSpeed, 0f, before - 0.5f); // braking, still rolling forward

        Assert.True(t.RunUntil(() => car.ForwardSpeed < -1f, 10));
        // Reverse torque is not shared out: each wheel carries the full 1500, where forward torque
        // is divided by four. The brake must also be fully off by now.
        Assert.All(car.Wheels, w => Assert.Equal(-1500f, w.MotorTorque));
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Theory]
    [InlineData(SpeedType.MPH, 2.23693629f)]
    [InlineData(SpeedType.KPH, 3.6f)]
    public void The_top_speed_caps_the_body_in_its_unit(SpeedType unit, float perMetrePerSecond)
    {
        using var t = new GameTestHost();
        Ground(4000f);
        var car = Build(c => { c.m_SpeedType = unit; c.m_Topspeed = 30f; c.m_FullTorqueOverAllWheels = 6000f; c.m_Downforce = 0f; });
        car.Input.v = 1f;
        float highest = 0f;
        for (int i = 0; i < 600; i++)
        {
            t.Step();
            highest = MathF.Max(highest, car.Body.Velocity.Length());
        }
        // A cap of 30 is about 13.4 metres per second in mph and 8.3 in km/h. The band allows 3%
        // below, to prove the cap was reached, and 6% above for overshoot.
        Assert.InRange(highest, 30f / perMetrePerSecond * 0.97f, 30f / perMetrePerSecond * 1.06f);
        // CurrentSpeed reads in mph whatever the cap's unit
        Assert.Equal(car.Body.Velocity.Length() * Mph, car.Controller.CurrentSpeed, 3);
    }

    [Fact]
    public void Gears_go_up_with_the_speed_and_down_again_and_revs_stay_between_0_and_1()
    {
        using var t = new GameTestHost();
        Ground(4000f);
        var car = Build(c => { c.m_Topspeed = 50f; c.m_FullTorqueOverAllWheels = 6000f; c.m_RevRangeBoundary = 0.8f; });
        car.Input.v = 1f;
        int topGear = 0;
        var revs = new List<float>();
        for (int i = 0; i < 900; i++)
        {
            t.Step();
            var c = car.Controller;
            topGear = Math.Max(topGear, c.m_GearNum);
            revs.Add(c.Revs);
            // At half the top speed s * 5 is 2.5, so gear 2 is expected and 1 to 3 pass. The Min
            // keeps the bound at 4, the highest gear, when s reaches 1.
            float s = c.CurrentSpeed / c.MaxSpeed;
            // the gear stands for its fifth of the speed range, give or take the step that changes it
            Assert.InRange(c.m_GearNum, Math.Max(0, (int)(s * 5f) - 1), Math.Min(4, (int)(s * 5f) + 1));
        }
        Assert.True(topGear >= 3, $"top gear {topGear}");
        Assert.All(revs, r => Assert.InRange(r, 0f, 1f));
        Assert.True(revs.Max() > 0.6f);

        // Heavy drag with the throttle released brings the car almost to rest, so the gears must
        // step all the way down to 0.
        car.Input.v = 0f;
        car.Body.Drag = 10f;
        t.Host.RunSeconds(6);
        Assert.Equal(0, car.Controller.m_GearNum);
    }

    [Theory]
    [InlineData(0.15f, true)]   // little grip: the wheels spin past the slip limit and the torque is cut
    [InlineData(1.2f, false)]   // good grip: the torque climbs back to the full amount
    public void Traction_control_cuts_torque_at_the_slip_limit(float grip, bool cut)
    {
        using var t = new GameTestHost();
        Ground();
        var car = Build(c => { c.m_TractionControl = 0.5f; c.m_FullTorqueOverAllWheels = 3000f; c.m_SlipLimit = 0.2f; });
        foreach (var w in car.Wheels) w.ForwardGrip = grip;
        car.Input.v = 1f; // the car starts at the full torque less the traction-control share: 1500
        t.Host.RunSeconds(1.5);
        // Below 1500 means torque was taken away from the starting value, not merely that it
        // failed to climb.
        if (cut) Assert.True(car.Controller.m_CurrentTorque < 1500f, $"torque {car.Controller.m_CurrentTorque}");
        else Assert.Equal(3000f, car.Controller.m_CurrentTorque);
    }

    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, 0f)]
    public void The_steering_helper_stops_while_a_wheel_is_over_no_ground(bool frontOverEdge, float oldRotation)
    {
        using var t = new GameTestHost();
        // With the car turned 30 degrees its front wheels stand at z of about 0.73 and 1.53, both
        // past the edge, while the rear ones at -0.73 and -1.53 keep their ground.
        if (frontOverEdge) Ground(4f, -1.5f); // ends at z = 0.5 under a car facing +z... turned 30 degrees
        else Ground();
        var car = Build(c => c.m_SteerHelper = 0.5f, yaw: 30f);
        t.Host.RunSeconds(0.2);
        Assert.Equal(!frontOverEdge, car.Wheels[0].GetGroundHit(out var hit));
        Assert.Equal(frontOverEdge ? Vector3.Zero : Vector3.UnitY, hit.Normal);
        // The helper records the heading as it works: 30 shows it ran, while 0 shows it gave up
        // before storing anything.
        Assert.Equal(oldRotation, car.Controller.m_OldRotation, 2);
    }

    /// <summary>
    /// Each Drive opens and disposes its own host, so the second run starts afresh. The script
    /// mixes throttle, a sine of steering, a gear change at step 200 and the handbrake from step
    /// 351. The poses are compared without tolerance, so any state leaking between runs or any
    /// unseeded randomness would show.
    /// </summary>
    [Fact]
    public void The_same_inputs_twice_give_the_same_pose()
    {
        (Vector3, Quaternion, int) Drive()
        {
            using var t = new GameTestHost();
            Ground(4000f);
            var car = Build(c => { c.m_SteerHelper = 0.3f; c.m_TractionControl = 0.4f; });
            for (int f = 0; f < 400; f++)
            {
                car.Input.v = f < 300 ? 1f : 0f;
                car.Input.h = MathF.Sin(f * 0.03f);
                if (f == 200) car.Input.RearGear();
                car.Input.handbrake = f > 350 ? 1f : 0f;
                t.Step();
            }
            return (car.Body.Transform.Position, car.Body.Transform.Rotation, car.Controller.m_GearNum);
        }
        Assert.Equal(Drive(), Drive());
    }
}
