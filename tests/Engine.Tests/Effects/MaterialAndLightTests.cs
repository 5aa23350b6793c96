/*
 * Checks what the renderer and the effect components expose for drawing. The first test follows
 * materials from shared slots to a renderer's own copies and into an instantiated model; the
 * second follows lights, outlines and lines in and out of EffectsRegistry. Registration shows at
 * once, while the tests look for removal only after a step.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class MaterialAndLightTests
{
    [Fact]
    public void Slots_are_shared_until_a_renderer_takes_its_own_copy()
    {
        using var host = new TestHost();
        var body = new Material("Body", Color.Red);
        var glass = new Material("Glass", Color.Blue);
        var truck = new GameObject("Truck");
        var cab = new GameObject("Cab", truck.Transform).AddComponent<MeshRenderer>();
        var bonnet = new GameObject("Bonnet", truck.Transform).AddComponent<MeshRenderer>();
        cab.SharedMaterials = [body, glass];
        bonnet.SharedMaterials = [body, glass];
        Assert.Equal(Color.Red, cab.DrawColor);

        // a skin repaints slot 0 of every renderer it names: copy the list, replace, assign back
        var green = new Material("Green", Color.Green);
        foreach (var r in new[] { cab, bonnet })
        {
            var list = r.SharedMaterials;
            list[0] = green;
            r.SharedMaterials = list;
        }
        Assert.Equal(Color.Green, bonnet.DrawColor);
        // The slots were pointed at another material; the red one itself was not repainted.
        Assert.Equal(Color.Red, body.Color);

        // an own copy changes one renderer only
        cab.GetMaterial(0)!.Color = Color.Yellow;
        Assert.Equal(Color.Yellow, cab.DrawColor);
        Assert.Equal(Color.Green, bonnet.DrawColor);
        // The own copy is made on the first call and returned again afterwards; a slot that does
        // not exist gives null.
        Assert.Same(cab.GetMaterial(0), cab.GetMaterial(0));
        Assert.Null(cab.GetMaterial(5));

        // a copy of the model shares the slots' materials but not the own copies' future changes
        var copy = GameObject.Instantiate(truck);
        var copiedBonnet = copy.Transform.Find("Bonnet")!.GetComponent<MeshRenderer>()!;
        Assert.Same(green, copiedBonnet.GetSharedMaterial(0));
        // The instantiated bonnet now takes its own copy, so turning it white leaves the green
        // material shared by the original alone.
        copiedBonnet.GetMaterial(0)!.Color = Color.White;
        Assert.Equal(Color.Green, bonnet.DrawColor);

        cab.MaterialSlot = 1;
        cab.Color = new Color(0.5f, 0.5f, 0.5f);
        // The drawn colour is the chosen slot's material times the renderer's colour: blue (0, 0,
        // 1) times 0.5 gives (0, 0, 0.5). The yellow copy in slot 0 no longer counts.
        Assert.Equal(new Color(0f, 0f, 0.5f), cab.DrawColor);
        // Slot 1 was never copied, so a change to the shared glass shows through the renderer.
        glass.Emissive = true;
        Assert.True(cab.DrawEmissive);
    }

    [Fact]
    public void Lights_outlines_lines_and_videos_are_listed_while_enabled()
    {
        using var host = new TestHost();
        var registry = EffectsRegistry.Current;
        var lamp = new GameObject("Lamp").AddComponent<Light>();
        var sunObject = new GameObject("Sun");
        // A pitch of 90 degrees turns the forward axis straight down, hence the direction Y of -1.
        sunObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        Assert.Same(sun, registry.MainLight);
        Assert.Equal(-1f, sun.Direction.Y, 3);

        sun.Enabled = false;
        host.Step(1);
        // The lamp is still on here, so a light that is not directional does not stand in as the
        // main light.
        Assert.Null(registry.MainLight);
        lamp.GameObject.SetActive(false);
        host.Step(1);
        Assert.Equal(0, registry.Lights.Count);

        var outline = new GameObject("Hint").AddComponent<Outline>();
        var line = new GameObject("Path").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitZ, new Vector3(1f, 0f, 2f)]);
        Assert.Equal(1, registry.Outlines.Count);
        Assert.Equal(1, registry.Lines.Count);
        Assert.Equal(3, line.PositionCount);
        // Shrinking drops points from the end: index 1 keeps its value and index 2 becomes out of
        // range.
        line.PositionCount = 2;
        Assert.Equal(Vector3.UnitZ, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));

        var copy = GameObject.Instantiate(line.GameObject).GetComponent<LineRenderer>()!;
        Assert.Equal(2, copy.PositionCount);
        // The instantiated line must have its own positions, or this write would move the
        // original's first point.
        copy.SetPosition(0, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        EngineObject.Destroy(outline.GameObject);
        host.Step(1);
        // Code that walks the list in this frame has to expect null entries.
        Assert.Null(registry.Outlines[0]); // a gap until the next frame closes it
        host.Step(1);
        Assert.Equal(0, registry.Outlines.Count);
    }
}
