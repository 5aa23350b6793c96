/*
 * Checks which contact and trigger callbacks two colliding objects get, and with what speed and
 * contact point. The theory takes each Case, lets Build set up a mover that heads along +z at 5
 * units per second towards a target at the origin, and compares the ContactLog on both sides with
 * one row of expected numbers. The separate facts cover a collider on a child object, a callback
 * that throws, and a trigger partner destroyed while inside.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    public enum Case
    {
        BoxIntoBoxHeadOn,
        BoxIntoBoxTurned30,
        BoxIntoBoxCornerFirst,
        SphereIntoBox,
        SphereIntoSphere,
        SolidThroughTrigger,
        KinematicThroughTrigger,
        LayersIgnored,
        KinematicPushesDynamic,
        KinematicIntoStatic,
        FallenBodyUnderWall,
    }

    // how many times the target is first touched, trigger entries, the relative speed of its first contact (NaN: none), and whether the mover got past it
    public static TheoryData<Case, int, int, float, bool> Cases() => new()
    {
        { Case.BoxIntoBoxHeadOn, 1, 0, 5f, false },
        { Case.BoxIntoBoxTurned30, 1, 0, 5f, false },
        { Case.BoxIntoBoxCornerFirst, 1, 0, 5f, false },
        { Case.SphereIntoBox, 1, 0, 5f, false },
        { Case.SphereIntoSphere, 1, 0, 5f, false },
        { Case.SolidThroughTrigger, 0, 1, float.NaN, true },
        { Case.KinematicThroughTrigger, 0, 1, float.NaN, true },
        { Case.LayersIgnored, 0, 0, float.NaN, true },
        { Case.KinematicPushesDynamic, 1, 0, 5f, false },
        { Case.KinematicIntoStatic, 0, 0, float.NaN, true },
        { Case.FallenBodyUnderWall, 0, 0, float.NaN, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Contact_cases_give_their_callbacks_and_speeds(Case c, int enters, int triggerEnters, float speed, bool passes)
    {
        using var host = new TestHost();
        var (mover, target) = Build(c);
        // Both logs are attached before the first step, so the first contact cannot be missed.
        var targetLog = target.AddComponent<ContactLog>();
        var moverLog = mover.AddComponent<ContactLog>();

        // At 60 steps per second this is 2 s: an unhindered mover travels 10 units, from z = -4 to
        // about 6.
        host.Step(120);

        // a glancing hit may spin the mover back onto the face: count the first touch, and every touch ends
        if (enters == 0) Assert.Equal(0, targetLog.Count("Enter"));
        else Assert.InRange(targetLog.Count("Enter"), enters, enters + 1);
        // Both sides must hear of the same contacts, whichever of them moves.
        Assert.Equal(targetLog.Count("Enter"), moverLog.Count("Enter"));
        Assert.Equal(targetLog.Count("Enter"), targetLog.Count("Exit"));
        Assert.Equal(triggerEnters, targetLog.Count("TriggerEnter"));
        Assert.Equal(triggerEnters, moverLog.Count("TriggerEnter"));
        if (triggerEnters > 0)
        {
            // A one-deep mover overlaps the two-deep zone for 3 units of travel, about 0.6 s or 36
            // steps, so more than 3 stays is a loose lower bound.
            Assert.True(targetLog.Count("TriggerStay") > 3);
            Assert.Equal(1, targetLog.Count("TriggerExit"));
            Assert.Equal(0, targetLog.Count("Enter"));
        }
        // NaN marks a case without contact; it equals nothing, itself included, hence IsNaN.
        if (!float.IsNaN(speed))
        {
            Assert.InRange(targetLog.Speeds[0], speed - 0.3f, speed + 0.3f);
            Assert.Equal(targetLog.Speeds[0], moverLog.Speeds[0], 4);
            // the first contact point lies between the two
            var p = targetLog.Points[0];
            // The near face of an unturned target is at z = -1, and at 45 degrees its corner
            // reaches about -1.41; the range leaves room around both.
            Assert.InRange(p.Z, -2.6f, 0.5f);
        }
        // A stopped mover reaches 0.5 ahead of its centre, so against the face at -1 it rests near
        // z = -1.5, well short of the -0.9 limit.
        float moverZ = mover.Transform.Position.Z;
        if (passes) Assert.True(moverZ > 2f, $"mover should have gone through, is at z = {moverZ}");
        else if (c == Case.KinematicPushesDynamic) Assert.True(target.Transform.Position.Z > 3f, "the pushed box should have moved on");
        else Assert.True(moverZ < -0.9f, $"mover should have been stopped, is at z = {moverZ}");
    }

    static (GameObject Mover, GameObject Target) Build(Case c)
    {
        var start = new Vector3(0f, 0f, -4f);
        GameObject mover, target;
        switch (c)
        {
            case Case.SphereIntoBox:
                mover = Ball("Mover", start, 0.5f);
                target = Box("Target", Vector3.Zero, new Vector3(2f, 2f, 2f));
                break;
            case Case.SphereIntoSphere:
                mover = Ball("Mover", start, 0.5f);
                target = Ball("Target", Vector3.Zero, 1f, dynamic: false);
                break;
            // These three share a kinematic mover driven by the Mover component. Only the dynamic
            // target answers with a contact; a static one is passed through silently, and a
            // trigger gives trigger callbacks.
            case Case.KinematicPushesDynamic:
            case Case.KinematicIntoStatic:
            case Case.KinematicThroughTrigger:
                mover = Box("Mover", start, Vector3.One, kinematic: true);
                mover.AddComponent<Mover>().Kinematic = true;
                target = Box("Target", Vector3.Zero, new Vector3(2f, 2f, 2f), dynamic: c == Case.KinematicPushesDynamic);
                if (c == Case.KinematicThroughTrigger) target.GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
            case Case.FallenBodyUnderWall:
                // Three units lower, the one-high mover passes beneath the target without touching
                // it.
                mover = Box("Mover", start + new Vector3(0f, -3f, 0f), Vector3.One, dynamic: true);
                target = Box("Target", Vector3.Zero, new Vector3(2f, 2f, 2f));
                break;
            default:
                mover = Box("Mover", start, Vector3.One, dynamic: true);
                // The other cases that end up here keep yaw 0; 45 degrees turns an edge of the
                // target towards the mover.
                float yaw = c switch { Case.BoxIntoBoxTurned30 => 30f, Case.BoxIntoBoxCornerFirst => 45f, _ => 0f };
                target = Box("Target", Vector3.Zero, new Vector3(2f, 2f, 2f), yaw);
                if (c == Case.SolidThroughTrigger) target.GetComponent<BoxCollider>()!.IsTrigger = true;
                if (c == Case.LayersIgnored)
                {
                    // Layers 8 and 9 are used as a pair: with collisions between them ignored, the
                    // mover passes and neither log hears anything.
                    mover.Layer = 8;
                    target.Layer = 9;
                    Engine.Physics.Physics.IgnoreLayerCollision(8, 9);
                }
                break;
        }
        var velocity = new Vector3(0f, 0f, 5f);
        // A kinematic mover gets its speed through its Mover component, a dynamic one through its
        // body below.
        if (mover.GetComponent<Mover>() is { } m) m.Velocity = velocity;
        var rb = mover.GetComponent<Rigidbody>()!;
        if (!rb.IsKinematic)
        {
            // The scene has no ground, so with gravity on the mover would drop away before
            // reaching the target.
            rb.UseGravity = false;
            rb.Velocity = velocity;
        }
        if (target.GetComponent<Rigidbody>() is { } trb) trb.UseGravity = false;
        return (mover, target);
    }

    [Fact]
    public void Callbacks_reach_the_colliders_object_and_the_bodys_object()
    {
        using var host = new TestHost();
        var mover = Box("Mover", new Vector3(0f, 0f, -3f), Vector3.One, dynamic: true);
        // move the collider onto a child: the child and the body's object both hear the contact
        var col = mover.GetComponent<BoxCollider>()!;
        // The body's own collider has to be gone before the first step, or it would meet the wall
        // as well as the child's.
        EngineObject.DestroyImmediate(col);
        var child = new GameObject("Bumper", mover.Transform);
        child.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f);
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // From z = -3 at 4 units per second the wall is reached well within the 60 steps (1 s) run
        // below.
        rb.Velocity = new Vector3(0f, 0f, 4f);
        Box("Wall", Vector3.Zero, new Vector3(4f, 2f, 1f));
        var onBody = mover.AddComponent<ContactLog>();
        var onChild = child.AddComponent<ContactLog>();
        var thrower = child.AddComponent<ThrowsOnContact>();

        using var log = EngineLog.Capture();
        host.Step(60);

        Assert.Equal(1, onBody.Count("Enter"));
        Assert.Equal(1, onChild.Count("Enter"));
        Assert.Contains(onChild.Events, e => e == "Enter Wall");
        // a failing callback is logged with its object and the others still run
        Assert.True(log.Contains("OnCollisionEnter failed on Bumper"));
    }

    /// <summary>
    /// Sits on the child beside its ContactLog, so one contact calls both a callback that works and
    /// one that fails.
    /// </summary>
    sealed class ThrowsOnContact : Behaviour
    {
        public override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_destroyed_trigger_partner_ends_with_an_exit_for_the_side_left()
    {
        using var host = new TestHost();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4f, 2f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        // Starts inside the zone, so the enter comes from the overlap alone, without any movement.
        var visitor = Box("Visitor", Vector3.Zero, Vector3.One, dynamic: true);
        visitor.GetComponent<Rigidbody>()!.UseGravity = false;

        host.Step(3);
        Assert.Equal(1, log.Count("TriggerEnter"));
        // The visitor never leaves the zone; the exit has to come from its disappearance.
        EngineObject.Destroy(visitor);
        host.Step(3);

        Assert.Equal(1, log.Count("TriggerExit"));
        // After the exit the count must stand still: a further stay would mean the zone still
        // holds the destroyed partner.
        int stays = log.Count("TriggerStay");
        host.Step(3);
        Assert.Equal(stays, log.Count("TriggerStay"));
    }
}
