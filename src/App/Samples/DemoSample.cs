/*
 * Builds a fixed scene from coloured primitives with one moving object in it. Build places the
 * camera, the ground and the props, then has BuildTruck assemble a truck whose parts are children
 * of one root, so that moving the root moves them all. The Shuttle component on that root receives
 * the two end points and the speed.
 */
using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>
/// The scene the App opens until the game's own scenes exist: a parking lot, a few crates and a
/// truck driving up and down. A red beacon stands on the +x side, so a mirrored picture shows at a glance.
/// </summary>
sealed class DemoSample : Sample
{
    public override void Build()
    {
        AddCamera(new Vector3(0f, 9f, -10f), new Vector3(0f, 0f, 4f), 60f);

        AddPrimitive("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 30f), new Vector3(160f, 1f, 200f), Hex("#5E8C4A"));
        // The slab's top is at -0.04 + 0.05 = 0.01, just above the ground, so the two surfaces
        // don't share a plane and flicker.
        AddPrimitive("Lot", PrimitiveMesh.Box, new Vector3(0f, -0.04f, 6f), new Vector3(8f, 0.1f, 22f), Hex("#4A4D52"));
        // The lines stand at x -3, -1, 1 and 3. The target bay at x -2 is 1.8 wide and fits the
        // 1.88 left between the first two.
        for (int i = 0; i < 4; i++)
            AddPrimitive($"Bay line {i}", PrimitiveMesh.Box, new Vector3(-3f + 2f * i, 0.02f, 14f), new Vector3(0.12f, 0.02f, 3.5f), Hex("#F2F2F2"));
        AddPrimitive("Target bay", PrimitiveMesh.Box, new Vector3(-2f, 0.015f, 14f), new Vector3(1.8f, 0.02f, 3.4f), Hex("#E0C030").WithAlpha(0.55f));

        AddPrimitive("Crate A", PrimitiveMesh.Box, new Vector3(-3.2f, 0.5f, 3f), Vector3.One, Hex("#B5793B"));
        AddPrimitive("Crate B", PrimitiveMesh.Box, new Vector3(-3.1f, 1.5f, 3.1f), new Vector3(0.8f, 0.8f, 0.8f), Hex("#C98F4E"));
        AddPrimitive("Crate C", PrimitiveMesh.Box, new Vector3(2.6f, 0.4f, 9f), new Vector3(1.2f, 0.8f, 0.8f), Hex("#3F6FB5"));
        for (int i = 0; i < 3; i++)
            AddPrimitive($"Cone {i}", PrimitiveMesh.Cone, new Vector3(-1f + i, 0.35f, 18.5f), new Vector3(0.4f, 0.7f, 0.4f), Hex("#F07820"));
        AddPrimitive("Barrel", PrimitiveMesh.Cylinder, new Vector3(3.2f, 0.6f, 1.5f), new Vector3(0.8f, 1.2f, 0.8f), Hex("#2E8B57"));
        AddPrimitive("Beacon", PrimitiveMesh.Sphere, new Vector3(3.4f, 0.5f, 5f), new Vector3(0.9f, 0.9f, 0.9f), new Color(1f, 0f, 0f), emissive: true);

        var truck = BuildTruck();
        var shuttle = truck.AddComponent<Shuttle>();
        // Driving at x 0.6, the wheels reach out to 0.6 + 0.95 = 1.55 and pass clear of Crate C,
        // whose near side is at 2.0.
        shuttle.From = new Vector3(0.6f, 0f, 0f);
        shuttle.To = new Vector3(0.6f, 0f, 12f);
        shuttle.Speed = 3f;
    }

    /// <summary>A composite model: every part is a child primitive.</summary>
    static GameObject BuildTruck()
    {
        var truck = new GameObject("Truck");
        var t = truck.Transform;
        AddPrimitive("Chassis", PrimitiveMesh.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.5f, 0.3f, 3.6f), Hex("#303236"), t);
        AddPrimitive("Cab", PrimitiveMesh.Box, new Vector3(0f, 1.25f, 1.1f), new Vector3(1.5f, 1.1f, 1.3f), Hex("#D23A2F"), t);
        // The cab's front face is at 1.1 + 0.65 = 1.75, so this thin pane lies directly on it
        // instead of inside it.
        AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 1.45f, 1.76f), new Vector3(1.3f, 0.5f, 0.02f), Hex("#9FD3F0"), t, emissive: true);
        AddPrimitive("Box body", PrimitiveMesh.Box, new Vector3(0f, 1.35f, -0.65f), new Vector3(1.55f, 1.3f, 2.2f), Hex("#E8E8E0"), t);
        float[] zs = [1.1f, -1.1f];
        foreach (var z in zs)
            foreach (var x in new[] { -0.8f, 0.8f })
            {
                var wheel = AddPrimitive("Wheel", PrimitiveMesh.Cylinder, new Vector3(x, 0.4f, z), new Vector3(0.8f, 0.3f, 0.8f), Hex("#1A1A1A"), t);
                // A cylinder stands along Y; a quarter turn about Z lays it on its side, so its
                // 0.3 height becomes the wheel's width.
                wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            }
        return truck;
    }
}
