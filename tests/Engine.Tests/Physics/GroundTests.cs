/*
 * Checks how ground areas carry bodies and how a Rigidbody answers forces, drag and the kinematic
 * switch. A test opens a TestHost first, builds its scene with the PhysicsKit builders, steps the
 * host and then reads the body back. Impulses and velocity changes are read without a step in
 * between, so they have to act at once, while falling, drag and grounding need steps.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class GroundTests
{
    [Fact]
    public void A_body_leaving_the_edge_falls_to_minus_15_in_about_one_and_three_quarter_seconds()
    {
        using var host = new TestHost();
        Ground(20f, 20f); // edge at z = 10
        var box = Box("Crate", new Vector3(0f, 0f, 9f), Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        // Without friction the crate keeps its 2 m/s and slides the last metre to the edge instead
        // of stopping on the ground.
        rb.GroundFriction = 0f;
        rb.Velocity = new Vector3(0f, 0f, 2f);
        var physics = host.World.GetSystem<PhysicsWorld>();

        host.Step(2);
        Assert.True(rb.IsGrounded);
        Assert.True(host.Host.RunUntil(() => !rb.IsGrounded, 300));
        int left = physics.StepCount;
        Assert.True(host.Host.RunUntil(() => rb.Position.Y <= -15f, 600));
        // The count was read after the step in which the crate lost the ground, so 1 is added to
        // include that step. Free fall over 15 m at 9.81 m/s² takes sqrt(30 / 9.81) = 1.75 s and
        // ends at about 17.2 m/s, inside both ranges below.
        float seconds = (physics.StepCount - left + 1) * Time.FixedDeltaTime;

        Assert.InRange(seconds, 1.72f, 1.78f);
        Assert.InRange(rb.Velocity.Y, -17.6f, -16.8f);
    }

    /// <summary>
    /// The two spots below the top bracket how deep a body may sink and still be lifted: 0.2 m is
    /// recovered, 1 m is not.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Spots() => new()
    {
        { "on the rectangle", new Vector3(0f, 0f, 0f), true },
        { "near the turned rectangle's far end", new Vector3(15.7f, 0f, -1.7f), true },
        { "in the polygon", new Vector3(-20f, 0f, 4f), true },
        { "in the polygon's notch", new Vector3(-18f, 0f, 1f), false },
        { "over nothing", new Vector3(0f, 0f, 30f), false },
        { "a metre under the top", new Vector3(0f, -1f, 0f), false },
        { "a little under the top climbs back", new Vector3(0f, -0.2f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void Ground_areas_hold_what_stands_on_them(string spot, Vector3 position, bool held)
    {
        using var host = new TestHost();
        Ground(10f, 10f);
        var turned = Ground(4f, 4f, new Vector3(14f, 0f, 0f));
        turned.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
        // Replaces the 4 x 4 size. With the 45 degree yaw the long side runs towards (+x, -z), so
        // the spot (15.7, -1.7) lies 2.4 m along a half length of 3 m. Unturned, it would be off
        // the 2 m depth.
        turned.Size = new Vector2(6f, 2f);
        var poly = Ground(1f, 1f, new Vector3(-20f, 0f, 0f));
        poly.Shape = GroundShape.Polygon;
        // an L: the notch is the corner x > -1, z < 2 (local)
        poly.Points = [new(-3f, -3f), new(-1f, -3f), new(-1f, 2f), new(3f, 2f), new(3f, 6f), new(-3f, 6f)];
        var box = Box("Crate", position, Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;

        host.Step(30);

        Assert.True(held == rb.IsGrounded, $"{spot}: grounded {rb.IsGrounded} at {rb.Position}");
        // A held crate must rest exactly at height 0, also when it started at -0.2; the others
        // must have dropped more than half a metre.
        if (held) Assert.Equal(0f, rb.Position.Y);
        else Assert.True(rb.Position.Y < position.Y - 0.5f, spot);
    }

    [Fact]
    public void Forces_mass_and_drag_act_on_a_body()
    {
        using var host = new TestHost();
        var go = Box("Crate", Vector3.Zero, new Vector3(2f, 1f, 2f), yawDegrees: 90f, dynamic: true, mass: 4f);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;

        // An impulse is divided by the mass: 8 / 4 = 2 m/s. VelocityChange below ignores the mass,
        // so 1 stays 1 m/s.
        rb.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 5);
        rb.Velocity = Vector3.Zero;
        // local forward of a box turned 90 degrees is world +x
        rb.AddRelativeForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        Assert.Equal(1f, rb.Velocity.X, 5);
        Assert.Equal(0f, rb.Velocity.Z, 5);
        rb.Velocity = Vector3.Zero;

        // a push off the centre turns the body
        rb.AddForceAtPosition(new Vector3(0f, 0f, 4f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        Assert.NotEqual(0f, rb.AngularVelocity.Y);
        Assert.Equal(1f, rb.Velocity.Z, 5);

        // the centre of mass follows the colliders until set
        Assert.Equal(0.5f, rb.CenterOfMass.Y, 4);
        rb.CenterOfMass = new Vector3(0f, 0f, 1f);
        Assert.Equal(new Vector3(0f, 0f, 1f), rb.CenterOfMass);

        rb.Drag = 5f;
        // Starts from the 1 m/s left by the off-centre push; a drag of 5 leaves about e^-5 = 0.007
        // m/s after one second.
        host.Step(60);
        Assert.True(rb.Velocity.Length() < 0.05f, $"drag should have stopped it: {rb.Velocity}");
        rb.Mass = 10f;
        Assert.Equal(10f, rb.Mass);
    }

    [Fact]
    public void A_kinematic_switch_freezes_and_releases_a_body()
    {
        using var host = new TestHost();
        Ground();
        var rb = Box("Crate", Vector3.Zero, Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        rb.GroundFriction = 0f;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        host.Step(10);
        rb.IsKinematic = true;
        var frozen = rb.Position;
        host.Step(30);
        Assert.Equal(frozen, rb.Position);
        rb.IsKinematic = false;
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        host.Step(30);
        Assert.True(rb.Position.Z > frozen.Z + 0.5f);
        // The 3 m/s along x from before the freeze must not come back on release; only the new
        // push along z may move the crate.
        Assert.Equal(frozen.X, rb.Position.X, 4);
    }
}
