/*
 * Checks that the physics gives bit-identical results when the same scene is run twice. Run builds
 * a truck with a trailer, twelve crates and a wall in a fresh TestHost, lets ScriptedDriver steer
 * for 16 seconds, and returns the final poses as raw float bits. The single test compares two such
 * runs and makes sure that crates were really moved.
 */
using System.Numerics;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Feeds a fixed script of steering and gears to the truck, one entry per fixed step.</summary>
    sealed class ScriptedDriver : Behaviour
    {
        public VehicleController Truck = null!;
        /// <summary>
        /// The script is keyed to a count of fixed steps and not to a clock, so both runs get the
        /// same input at the same step.
        /// </summary>
        int step;

        public override void FixedUpdate()
        {
            step++;
            VehicleInput.Of(Truck).Throttle = 1f;
            // Swings between -0.8 and 0.8, with one full swing in about 203 steps.
            VehicleInput.Of(Truck).Steering = MathF.Sin(step * 0.031f) * 0.8f;
            if (step == 300) Truck.ShiftGear(-1);
            if (step == 520) Truck.ShiftGear(1);
        }
    }

    static (List<int> Bits, int Moved) Run()
    {
        using var host = new TestHost();
        Ground(300f, 300f);
        var truck = Truck("Truck", Vector3.Zero);
        truck.MaxSpeed = 30f;
        var trailer = TrailerFor(truck, out _);
        var crates = new List<Rigidbody>();
        // Four columns from x = -6 to 6 and three rows at z = 10, 14 and 18. Crate 5, for example,
        // stands at x = -2, z = 14, turned 85 degrees.
        for (int i = 0; i < 12; i++)
            crates.Add(Box($"Crate {i}", new Vector3(-6f + (i % 4) * 4f, 0f, 10f + (i / 4) * 4f), Vector3.One, yawDegrees: i * 17f, dynamic: true, mass: 50f).GetComponent<Rigidbody>()!);
        Box("Wall", new Vector3(0f, 0f, 35f), new Vector3(30f, 2f, 1f));
        truck.GameObject.AddComponent<ScriptedDriver>().Truck = truck;

        var starts = crates.Select(c => c.Position).ToArray();
        host.Host.RunSeconds(16);
        int moved = crates.Where((c, i) => HorizontalDistance(c.Position, starts[i]) > 0.5f).Count();

        var bits = new List<int>();
        void Add(Transform t)
        {
            var p = t.Position;
            var q = t.Rotation;
            // Comparing bits leaves no tolerance: a difference in the last digit, or 0 against -0,
            // fails the test.
            bits.AddRange([BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z),
                BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.W)]);
        }
        Add(truck.Transform);
        Add(trailer.Transform);
        foreach (var c in crates) Add(c.Transform);
        return (bits, moved);
    }

    [Fact]
    public void Two_runs_of_the_same_inputs_end_in_the_same_poses_to_the_bit()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Bits, second.Bits);
        // the drive did push crates around: the scene is not trivially at rest
        Assert.True(first.Moved > 0, "no crate was touched");
    }
}
