/*
 * Drives a four-wheeled cart over flat ground and checks how torque, brake, steer and grip turn
 * into motion. Each test starts a TestHost first, then lays the ground, builds the cart with Cart,
 * sets values on the wheels and runs frames before it reads the body's speed and pose or a wheel's
 * Rpm and ground hit. The order of the wheel array matters throughout: 0 and 1 are the front pair,
 * 2 and 3 the rear pair.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>A 1000 kg cart on four wheels of radius 0.4 at (±0.8, ±1.2).</summary>
    static (Rigidbody Body, WheelCollider[] Wheels) Cart(Vector3 position)
    {
        var go = new GameObject("Cart");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(1.8f, 1f, 3f);
        // The box spans y = 0.4 to 1.4, so its underside clears the ground by one wheel radius and
        // only the wheels touch.
        c.Center = new Vector3(0f, 0.9f, 0f);
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.8f, 1.2f), (0.8f, 1.2f), (-0.8f, -1.2f), (0.8f, -1.2f) })
        {
            var w = new GameObject("Wheel", go.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.4f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.4f;
            wheels.Add(wc);
        }
        return (body, wheels.ToArray());
    }

    /// <summary>
    /// Signed: rolling backwards gives a negative value, and sideways or vertical motion does not
    /// count.
    /// </summary>
    static float ForwardSpeed(Rigidbody b) => Vector3.Dot(b.Velocity, b.Transform.Forward);

    [Fact]
    public void Motor_torque_drives_brake_torque_slows_and_more_than_stops_the_wheel_locks_it()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var (body, wheels) = Cart(Vector3.Zero);
        // 300 / 0.4 = 750 N at each tyre, 3000 N in all, so about 3 m/s² for 1000 kg and near 9
        // m/s after three seconds.
        foreach (var w in wheels) w.MotorTorque = 300f;
        host.Host.RunSeconds(3);
        float v = ForwardSpeed(body);
        Assert.InRange(v, 3f, 40f);
        Assert.True(body.Transform.Position.Z > 3f);
        // A wheel that rolls without slipping turns at v / r rad/s: at 8 m/s that is 20 rad/s, or
        // about 191 rpm. The 5 % either way leaves room for a little slip.
        Assert.InRange(wheels[0].Rpm, v / 0.4f * 60f / (2f * MathF.PI) * 0.95f, v / 0.4f * 60f / (2f * MathF.PI) * 1.05f); // rolling

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 200f; }
        host.Host.RunSeconds(0.5);
        float slower = ForwardSpeed(body);
        Assert.InRange(slower, 0.1f, v - 0.5f);
        Assert.NotEqual(0f, wheels[0].Rpm); // still rolling: the brake is less than what stops it

        // the handbrake's largest float: the wheel locks and slides, and nothing overflows
        foreach (var w in wheels) w.BrakeTorque = float.MaxValue;
        host.Step(2); // at least one fixed step
        Assert.Equal(0f, wheels[0].Rpm);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        // Slip is negative when the tyre turns slower than the ground passes beneath it, as a
        // locked wheel does.
        Assert.True(hit.ForwardSlip < -0.5f, $"slip {hit.ForwardSlip}");
        host.Host.RunSeconds(3);
        Assert.Equal(0f, ForwardSpeed(body), 3);
        Assert.True(float.IsFinite(body.Transform.Position.Z));
        Assert.Equal(float.MaxValue, wheels[0].BrakeTorque);
        // The setter clamps to 0..float.MaxValue, so infinity never reaches the wheel's
        // arithmetic.
        wheels[0].BrakeTorque = float.PositiveInfinity;
        Assert.Equal(float.MaxValue, wheels[0].BrakeTorque);
        wheels[0].BrakeTorque = -5f;
        Assert.Equal(0f, wheels[0].BrakeTorque);
    }

    [Fact]
    public void Grip_limits_the_push_so_a_big_torque_spins_the_wheels()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var (body, wheels) = Cart(Vector3.Zero);
        // The torque asks for 50,000 N per wheel, while grip 0.5 on a quarter of the weight passes
        // on only about 1226 N.
        foreach (var w in wheels) { w.MotorTorque = 20000f; w.ForwardGrip = 0.5f; }
        host.Host.RunSeconds(1);
        Assert.True(wheels[2].GetGroundHit(out var hit));
        Assert.True(hit.ForwardSlip > 0.2f, $"slip {hit.ForwardSlip}");
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // Each wheel carries a quarter of the 1000 kg, so 2452.5 N.
        Assert.Equal(250f * 9.81f, hit.Force, 1);
        // at most grip × g of acceleration: 0.5 × 9.81 m/s² for one second
        Assert.InRange(ForwardSpeed(body), 3f, 0.5f * 9.81f * 1.05f);
    }

    [Fact]
    public void Steered_wheels_turn_the_body_and_the_pose_shows_the_steer()
    {
        using var host = new TestHost();
        Ground(400f, 400f);
        var (body, wheels) = Cart(Vector3.Zero);
        foreach (var w in wheels) w.MotorTorque = 150f;
        wheels[0].SteerAngle = wheels[1].SteerAngle = 25f;
        host.Host.RunSeconds(3);
        // A left turn fails whether it reads as a small negative yaw or as one just under 360.
        Assert.True(body.Transform.EulerAngles.Y is > 10f and < 180f, $"yaw {body.Transform.EulerAngles.Y}"); // turned right
        Assert.True(body.Transform.Position.X > 0.5f);
        wheels[0].GetWorldPose(out var p, out var q);
        Assert.Equal(wheels[0].Transform.Position, p);
        var wheelForward = Vector3.Transform(Vector3.UnitZ, q);
        // Dropping Y leaves the heading alone, compared to the whole degree.
        Assert.Equal(25f, MathX.SignedAngle(body.Transform.Forward, wheelForward with { Y = 0f }, Vector3.UnitY), 0);
    }

    [Fact]
    public void A_wheel_over_no_ground_has_no_hit_and_a_zero_normal_and_pushes_nothing()
    {
        using var host = new TestHost();
        Ground(4f, 4f, new Vector3(0f, 0f, -1f)); // ends at z = 1: the front wheels (z = 1.2) hang over the edge
        var (body, wheels) = Cart(Vector3.Zero);
        // Only the hanging wheels are powered, so any forward speed would come from a push without
        // contact.
        wheels[0].MotorTorque = wheels[1].MotorTorque = 500f;
        host.Step(5);
        Assert.False(wheels[0].GetGroundHit(out var hit));
        Assert.Equal(Vector3.Zero, hit.Normal);
        Assert.True(wheels[2].GetGroundHit(out _));
        Assert.True(wheels[0].Rpm > 0f); // it spins freely
        Assert.Equal(0f, ForwardSpeed(body), 4);
    }

    [Fact]
    public void The_same_torques_twice_give_the_same_pose_to_the_bit()
    {
        (Vector3, Quaternion) Run()
        {
            // Each run disposes its host on return, so the second begins in a fresh world.
            using var host = new TestHost();
            Ground(400f, 400f);
            var (body, wheels) = Cart(Vector3.Zero);
            for (int frame = 0; frame < 300; frame++)
            {
                // Drive, reverse, steering both ways and rear braking from frame 251 all feed the
                // final pose, which is compared without tolerance.
                foreach (var w in wheels) w.MotorTorque = frame < 150 ? 400f : -100f;
                wheels[0].SteerAngle = wheels[1].SteerAngle = MathF.Sin(frame * 0.05f) * 30f;
                wheels[2].BrakeTorque = wheels[3].BrakeTorque = frame > 250 ? 500f : 0f;
                host.Step();
            }
            return (body.Transform.Position, body.Transform.Rotation);
        }
        Assert.Equal(Run(), Run());
    }
}
