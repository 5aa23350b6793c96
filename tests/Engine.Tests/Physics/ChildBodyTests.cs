using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

/// <summary>A body on a child object (a crate freed from a truck) owns the colliders below it, not the body above.</summary>
public class ChildBodyTests
{
    [Fact]
    public void A_body_on_a_child_moves_its_own_collider_and_the_parents_body_leaves_it_out()
    {
        using var h = new TestHost();
        Ground();
        var truck = Box("Truck", Vector3.Zero, new Vector3(2f, 1f, 4f), kinematic: true, mass: 1000f);
        var crate = Box("Crate", new Vector3(3f, 2f, 0f), Vector3.One, dynamic: true);
        crate.Transform.SetParent(truck.Transform, true);
        var body = crate.GetComponent<Rigidbody>()!;
        body.AddForce(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        h.Step(60);
        Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(crate.Transform.Position.Y < 0.01f, $"the crate stands at {crate.Transform.Position.Y}"); // it fell on its own
        Assert.True(crate.Transform.Position.X > 5f, $"the crate is at {crate.Transform.Position.X}"); // and slid away
        Assert.Equal(Vector3.Zero, truck.Transform.Position);
        Assert.Equal(0f, truck.GetComponent<Rigidbody>()!.CenterOfMass.X, 3); // the crate's collider is not the truck's
    }
}
