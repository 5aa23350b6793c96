/*
 * Builds the ground, scenery and obstacles of a level as Node trees that can be added to a plan
 * and written as JSON. Typically a factory puts a parent node at the given spot and hangs meshes
 * from it in local coordinates, so moving or turning the parent carries the whole piece; Water and
 * Line return a lone mesh. Obstacles meant to be hit carry the Hitable tag, a CameraShake and one
 * box collider on the parent. Each call makes new nodes and components, so a caller can change the
 * result further.
 */
using System.Numerics;

namespace LevelForge;

/// <summary>The low-poly pieces levels are built from, all out of the engine's primitive meshes.</summary>
static class Props
{
    public const string Hitable = "EnvironmentHitable";

    /// <summary>Every solid obstacle jolts the camera when the truck hits it.</summary>
    static Comp Shake => new("CameraShake");

    /// <summary>
    /// The position is local to whatever node the mesh is added to. The Emissive field is written
    /// only when true, and the returned node can still be turned or rescaled, as the wheels and the
    /// ship's bow are.
    /// </summary>
    public static Node Mesh(string name, string mesh, Vector3 at, Vector3 scale, string color, bool emissive = false)
    {
        var c = new Comp("MeshRenderer").Set("Mesh", mesh).Set("Color", color);
        if (emissive) c.Set("Emissive", true);
        return new Node(name) { Position = at, Scale = scale }.With(c);
    }

    /// <summary>A mesh in the truck colour: <paramref name="paint"/> is the colour it ships in, <paramref name="tint"/> shades it (white for none).</summary>
    public static Node Painted(string name, string mesh, Vector3 at, Vector3 scale, string tint, string paint)
    {
        // The tint goes into the renderer's own Color and the paint into a material named "Paint".
        // No Set overload takes an array of objects, so that part is assembled as JSON text, with
        // Json.Str quoting the colour.
        var c = new Comp("MeshRenderer").Set("Mesh", mesh).Set("Color", tint)
            .Raw("SharedMaterials", "[ { \"Name\": \"Paint\", \"Color\": " + Json.Str(paint) + " } ]");
        return new Node(name) { Position = at, Scale = scale }.With(c);
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Lifts the centre by half the height so the collider stands on the node's origin instead of
    /// straddling it: a height of 0.9 gives a centre at 0.45 and a span from 0 to 0.9.
    /// </summary>
    static Comp Box(Vector3 size) => new Comp("BoxCollider").Set("Size", size).Set("Center", V(0, size.Y / 2, 0));

    /// <summary>A slab of ground to drive on; its top is at height 0 and it is a metre thick, so its edges read as a drop.</summary>
    public static Node Ground(string name, float x, float z, float w, float d, string color = "#4A4D52", float yaw = 0)
    {
        // The yaw sits on the parent, so it turns the GroundArea and the drawn slab together. Both
        // take the same w and d; if they differed, the visible ground and the drivable ground
        // would no longer match.
        return new Node(name).At(x, 0, z).Yaw(yaw)
            .With(new Comp("GroundArea").Set("Size", new Vector2(w, d)))
            .Add(Mesh("Slab", "Box", V(0, -0.5f, 0), V(w, 1, d), color));
    }

    /// <summary>Grass round the roads, a hair below them; it is ground too, so the truck drives on what it sees, and the level ends at its edge, a drop.</summary>
    public static Node Grass(string name, float x, float z, float w, float d) =>
        new Node(name).At(x, 0, z)
            .With(new Comp("GroundArea").Set("Size", new Vector2(w, d)))
            .Add(Mesh("Turf", "Box", V(0, -0.52f, 0), V(w, 1, d), "#5E8C4A"));

    /// <summary>
    /// Centred at -1.6 and 0.2 thick, so the surface lies at -1.5, below the top of the ground. It
    /// has no GroundArea, so it does not count as ground.
    /// </summary>
    public static Node Water(float x, float z, float w, float d) =>
        Mesh("Water", "Box", V(x, -1.6f, z), V(w, 0.2f, d), "#2F6FA8");

    /// <summary>
    /// The marking spans heights 0.01 to 0.03, just clear of the ground's top at 0; faces in the
    /// same plane would flicker. It is only drawn and has no collider.
    /// </summary>
    public static Node Line(string name, float x, float z, float w, float d, string color = "#F2F2F2", float yaw = 0) =>
        Mesh(name, "Box", V(x, 0.02f, z), V(w, 0.02f, d), color).Yaw(yaw);

    public static Node Cone(string name, float x, float z) =>
        new Node(name).At(x, 0, z).Tagged(Hitable).With(Shake).With(Box(V(0.7f, 0.9f, 0.7f)))
            .Add(Mesh("Cone", "Cone", V(0, 0.45f, 0), V(0.6f, 0.9f, 0.6f), "#F07820"))
            .Add(Mesh("Band", "Cylinder", V(0, 0.45f, 0), V(0.42f, 0.08f, 0.42f), "#F2F2F2"))
            .Add(Mesh("Foot", "Box", V(0, 0.03f, 0), V(0.75f, 0.06f, 0.75f), "#D06010"));

    public static Node Barrier(string name, float x, float z, float yaw, float length = 3f)
    {
        var n = new Node(name).At(x, 0, z).Yaw(yaw).Tagged(Hitable).With(Shake).With(Box(V(length, 1f, 0.5f)));
        // Fits whole blocks of about 0.75 into the length, and at least two so that both colours
        // appear. Length 3 gives 4 blocks of 0.75, centred at -1.125, -0.375, 0.375 and 1.125;
        // length 1 rounds to 1, is raised to 2, and the blocks become 0.5 wide.
        int blocks = Math.Max(2, (int)MathF.Round(length / 0.75f));
        float w = length / blocks;
        for (int i = 0; i < blocks; i++)
            n.Add(Mesh("Block" + i, "Box", V(-length / 2 + w * (i + 0.5f), 0.5f, 0), V(w, 1f, 0.5f), i % 2 == 0 ? "#D23A2F" : "#F2F2F2"));
        return n;
    }

    /// <summary>
    /// The glass is 0.02 wider than the cabin, so it shows on both sides, but shorter, so it stays
    /// hidden inside at the front and back. The collider's height of 1.5 matches the cabin's top.
    /// </summary>
    public static Node Car(string name, float x, float z, float yaw, string color)
    {
        var n = new Node(name).At(x, 0, z).Yaw(yaw).Tagged(Hitable).With(Shake).With(Box(V(2.0f, 1.5f, 4.4f)))
            .Add(Mesh("Body", "Box", V(0, 0.6f, 0), V(2.0f, 0.7f, 4.4f), color))
            .Add(Mesh("Cabin", "Box", V(0, 1.2f, -0.2f), V(1.8f, 0.6f, 2.3f), color))
            .Add(Mesh("Glass", "Box", V(0, 1.2f, -0.2f), V(1.82f, 0.45f, 2.0f), "#9FD3F0"));
        // A centre height of 0.35 is half the wheel's 0.7 diameter, so the wheels touch the
        // ground. Turning them 90 degrees about Z lays the cylinder's axis across the car.
        foreach (var (wx, wz) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
            n.Add(Mesh("Wheel", "Cylinder", V(wx, 0.35f, wz), V(0.7f, 0.25f, 0.7f), "#1A1A1A").Rot(0, 0, 90));
        return n;
    }

    /// <summary>
    /// One collider covers the whole stack: with 3 containers it is 7.8 tall and the boxes are
    /// centred at 1.3, 3.9 and 6.5. Each box is 2.55 tall on a 2.6 spacing, which leaves a narrow
    /// gap between them.
    /// </summary>
    public static Node Container(string name, float x, float z, float yaw, string color, int stack = 1)
    {
        var n = new Node(name).At(x, 0, z).Yaw(yaw).Tagged(Hitable).With(Shake).With(Box(V(2.5f, 2.6f * stack, 6.1f)));
        for (int i = 0; i < stack; i++)
        {
            // Only the bottom container takes the requested colour; those above alternate between
            // two fixed ones.
            var c = i == 0 ? color : (i % 2 == 1 ? "#3F6FB5" : "#C9A227");
            n.Add(Mesh("Box" + i, "Box", V(0, 1.3f + 2.6f * i, 0), V(2.5f, 2.55f, 6.1f), c));
            n.Add(Mesh("Ridges" + i, "Box", V(0, 1.3f + 2.6f * i, 0), V(2.56f, 2.1f, 5.4f), Darker(c)));
        }
        return n;
    }

    /// <summary>
    /// The slats stand out 0.02 on each side so their faces do not coincide with the crate's.
    /// </summary>
    public static Node Crate(string name, float x, float z) =>
        new Node(name).At(x, 0, z).Tagged(Hitable).With(Shake).With(Box(V(1.2f, 1.2f, 1.2f)))
            .Add(Mesh("Crate", "Box", V(0, 0.6f, 0), V(1.2f, 1.2f, 1.2f), "#B5793B"))
            .Add(Mesh("Slats", "Box", V(0, 0.6f, 0), V(1.24f, 0.3f, 1.24f), "#8E5C2A"));

    public static Node Bollard(string name, float x, float z) =>
        new Node(name).At(x, 0, z).Tagged(Hitable).With(Shake).With(Box(V(0.5f, 1f, 0.5f)))
            .Add(Mesh("Post", "Cylinder", V(0, 0.5f, 0), V(0.4f, 0.5f, 0.4f), "#F2C230"))
            .Add(Mesh("Cap", "Sphere", V(0, 1f, 0), V(0.42f, 0.25f, 0.42f), "#2B2D31"));

    /// <summary>
    /// The size multiplies heights as well as widths, so the trunk stays on the ground at any size.
    /// The tree has no collider.
    /// </summary>
    public static Node Tree(string name, float x, float z, float size = 1f) =>
        new Node(name).At(x, 0, z)
            .Add(Mesh("Trunk", "Cylinder", V(0, 0.8f * size, 0), V(0.35f * size, 0.8f * size, 0.35f * size), "#7A5230"))
            .Add(Mesh("Leaves", "Cone", V(0, 2.6f * size, 0), V(2.2f * size, 2.6f * size, 2.2f * size), "#3C7A3A"))
            .Add(Mesh("Top", "Cone", V(0, 3.9f * size, 0), V(1.5f * size, 1.8f * size, 1.5f * size), "#4C9A48"));

    public static Node Lamp(string name, float x, float z) =>
        new Node(name).At(x, 0, z)
            .Add(Mesh("Pole", "Cylinder", V(0, 2.5f, 0), V(0.2f, 2.5f, 0.2f), "#6B6E73"))
            .Add(Mesh("Head", "Box", V(0, 5.05f, 0), V(0.6f, 0.2f, 0.4f), "#FFF1B0", emissive: true));

    /// <summary>
    /// The roof rests on the walls at h and overhangs them by 0.2 on each side. The door pokes
    /// slightly out of the local +Z wall, so a yaw on the returned node decides which way it faces.
    /// </summary>
    public static Node Building(string name, float x, float z, float w, float d, float h, string color) =>
        new Node(name).At(x, 0, z)
            .Add(Mesh("Walls", "Box", V(0, h / 2, 0), V(w, h, d), color))
            .Add(Mesh("Roof", "Box", V(0, h + 0.15f, 0), V(w + 0.4f, 0.3f, d + 0.4f), Darker(color)))
            .Add(Mesh("Door", "Box", V(0, 1.1f, d / 2 + 0.02f), V(1.4f, 2.2f, 0.05f), "#3A2A20"));

    /// <summary>A crate riding on a truck: looks only while driving; at the level's end <c>CollisionEffect</c> gives it a body and throws it off.</summary>
    public static Node LooseCrate(string name, Vector3 at) =>
        new Node(name).At(at).With(new Comp("CollisionEffect"))
            .Add(Mesh("Crate", "Box", V(0, 0.35f, 0), V(0.8f, 0.7f, 0.8f), "#B5793B"))
            .Add(Mesh("Strap", "Box", V(0, 0.35f, 0), V(0.84f, 0.14f, 0.84f), "#6B4A22"));

    /// <summary>
    /// The trigger sphere has twice the radius of the drawn coin, 0.9 against 0.45, so passing
    /// close is enough to touch it. The turn about X stands the disc on its edge.
    /// </summary>
    public static Node Coin(string name, float x, float z) =>
        new Node(name).At(x, 0, z).Tagged("Collectable")
            .With(new Comp("SphereCollider").Set("IsTrigger", true).Set("Radius", 0.9f).Set("Center", V(0, 1.2f, 0)))
            .Add(Mesh("Coin", "Cylinder", V(0, 1.2f, 0), V(0.9f, 0.08f, 0.9f), "#F5C518", emissive: true).Rot(90, 0, 0));

    /// <summary>A cargo ship with stacked containers; its pivot is at the waterline.</summary>
    public static Node Ship(string name, Vector3 at, float yaw) =>
        new Node(name).At(at).Yaw(yaw)
            .Add(Mesh("Hull", "Box", V(0, -0.6f, 0), V(9, 3, 34), "#2E3A4A"))
            .Add(Mesh("Boot", "Box", V(0, -1.6f, 0), V(9.1f, 1, 34.1f), "#A33A2E"))
            .Add(Mesh("Deck", "Box", V(0, 0.95f, 0), V(8.6f, 0.1f, 33.5f), "#8C8F94"))
            .Add(Mesh("Bridge", "Box", V(0, 3.4f, -13), V(7, 5, 4), "#ECEAE2"))
            .Add(Mesh("Windows", "Box", V(0, 5.0f, -10.95f), V(6.4f, 0.8f, 0.05f), "#9FD3F0", emissive: true))
            .Add(Mesh("Funnel", "Cylinder", V(0, 7.2f, -14), V(1.6f, 1.6f, 1.6f), "#D23A2F"))
            .Add(Mesh("BoxA", "Box", V(-2, 2.3f, -3), V(2.5f, 2.6f, 6), "#C0392B"))
            .Add(Mesh("BoxB", "Box", V(2, 2.3f, -3), V(2.5f, 2.6f, 6), "#2E86C1"))
            .Add(Mesh("BoxC", "Box", V(-2, 2.3f, 4), V(2.5f, 2.6f, 6), "#27AE60"))
            .Add(Mesh("BoxD", "Box", V(2, 2.3f, 4), V(2.5f, 2.6f, 6), "#F39C12"))
            .Add(Mesh("BoxE", "Box", V(0, 4.9f, 0.5f), V(2.5f, 2.6f, 6), "#8E44AD"))
            .Add(Mesh("Bow", "Box", V(0, -0.6f, 18), V(6, 3, 4), "#2E3A4A").Yaw(45).Scaled(5.5f, 3, 5.5f));

    /// <summary>
    /// Scales each colour channel to 80 percent, so ridges and roofs stand out from the main
    /// colour. Text that does not parse as a colour is returned unchanged.
    /// </summary>
    static string Darker(string hex)
    {
        if (!Engine.Rendering.Color.TryParseHex(hex, out var c)) return hex;
        return new Engine.Rendering.Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f).ToHex();
    }
}
