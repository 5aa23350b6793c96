using System.Numerics;

namespace LevelForge;

/// <summary>
/// The pieces of a road with traffic: its surface, the path the vehicles follow with the three lines
/// drawn along it, and the traffic light with its three lamps and a countdown over it; and the
/// decorations of the newer levels (lamps that light at night, signs that spin, swing or face the camera).
/// </summary>
static class TrafficProps
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Settings of one road's traffic.</summary>
    public sealed record Traffic(string Vehicle, float Interval, float Red, float Speed);

    public static Node Road(string name, Vector2 from, Vector2 to, Traffic traffic, Vector2 light, float lightYaw, float halfWidth = 3.4f)
    {
        var mid = (from + to) / 2f;
        var d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
        var road = new Node(name)
            .With(new Comp("MovingObstacleSpawner")
                .Set("objectToSpawn", traffic.Vehicle).Ref("path", name + "/Path")
                .Ref("centerLine", name + "/Lines/Centre").Ref("leftLine", name + "/Lines/Left").Ref("rightLine", name + "/Lines/Right")
                .Ref("outline", name + "/Light/Housing")
                .Set("spawnInterval", traffic.Interval).Set("RedLightTime", traffic.Red).Set("speed", traffic.Speed)
                .Set("roadLineOffset", halfWidth - 0.35f).Set("lineResolution", 24f)
                .Ref("indicatorAnchor", name + "/Light/Countdown")
                .Ref("green", name + "/Light/Green").Ref("amber", name + "/Light/Amber").Ref("red", name + "/Light/Red"));
        road.Add(Props.Mesh("Surface", "Box", V(mid.X, 0.006f, mid.Y), V(halfWidth * 2f, 0.01f, length), "#34363B").Yaw(yaw));
        road.Add(new Node("Path")
            .With(new Comp("SimpleVectorPath").Refs("points", [name + "/Path/Point0", name + "/Path/Point1"]))
            .Add(new Node("Point0").At(from.X, 0.02f, from.Y))
            .Add(new Node("Point1").At(to.X, 0.02f, to.Y)));
        road.Add(new Node("Lines")
            .Add(new Node("Centre").With(Line(0.22f, "#F5C518")))
            .Add(new Node("Left").With(Line(0.16f, "#F2F2F2")))
            .Add(new Node("Right").With(Line(0.16f, "#F2F2F2"))));
        road.Add(TrafficLight("Light", light, lightYaw));
        return road;
    }

    static Comp Line(float width, string colour) =>
        new Comp("LineRenderer").Set("Alignment", "Flat").Set("Width", width).Set("Color", colour).Set("UseWorldSpace", false);

    /// <summary>A pole with three lamps facing along its yaw; each lit lamp is an object the road switches, over a dark shell.</summary>
    static Node TrafficLight(string name, Vector2 at, float yaw)
    {
        var n = new Node(name).At(at.X, 0, at.Y).Yaw(yaw)
            .Add(Props.Mesh("Pole", "Cylinder", V(0, 2.2f, 0), V(0.22f, 4.4f, 0.22f), "#4A4D52"))
            .Add(new Node("Housing").At(0, 4.9f, 0)
                .With(new Comp("Outline").Set("Color", "#FF0000").Set("Width", 0.07f))
                .Add(Props.Mesh("Box", "Box", Vector3.Zero, V(0.75f, 2.1f, 0.55f), "#1E1F22")));
        foreach (var (lamp, y, lit, dark) in new[] { ("Red", 5.55f, "#FF2A1A", "#4A1410"), ("Amber", 4.9f, "#FFC21A", "#4A3A10"), ("Green", 4.25f, "#2AFF4A", "#104A1A") })
        {
            n.Add(Props.Mesh(lamp + "Shell", "Sphere", V(0, y, 0.24f), V(0.46f, 0.46f, 0.2f), dark));
            n.Add(Props.Mesh(lamp, "Sphere", V(0, y, 0.27f), V(0.5f, 0.5f, 0.22f), lit, emissive: true).Off());
        }
        n.Add(new Node("Countdown").At(0, 7f, 0));
        return n;
    }

    /// <summary>A street lamp with a point light that <c>NightLights</c> switches on at night.</summary>
    public static Node NightLamp(string name, float x, float z) =>
        Props.Lamp(name, x, z).Add(new Node("Glow").At(0, 4.7f, 0)
            .With(new Comp("Light").Set("Enabled", false).Set("Type", "Point").Set("Color", "#FFD890").Set("Intensity", 1.3f).Set("Range", 15f)));

    /// <summary>A windmill whose sails turn about the view axis, on real time (they turn on while the game stands).</summary>
    public static Node Windmill(string name, float x, float z) =>
        new Node(name).At(x, 0, z)
            .Add(Props.Mesh("Tower", "Cylinder", V(0, 3.5f, 0), V(1.6f, 7f, 1.6f), "#ECEAE2"))
            .Add(Props.Mesh("Cap", "Cone", V(0, 7.6f, 0), V(2f, 1.2f, 2f), "#B0472F"))
            .Add(new Node("Sails").At(0, 6.6f, 1.0f).With(new Comp("Rotate").Set("rotationsPerSecond", 50f))
                .Add(Props.Mesh("SailA", "Box", Vector3.Zero, V(0.5f, 7f, 0.08f), "#D9D4C7"))
                .Add(Props.Mesh("SailB", "Box", Vector3.Zero, V(7f, 0.5f, 0.08f), "#D9D4C7")));

    /// <summary>A road sign on a post that always faces the way the camera looks: the camera sees its -z side, the board in front of the rim.</summary>
    public static Node Sign(string name, float x, float z, string colour) =>
        new Node(name).At(x, 0, z)
            .Add(Props.Mesh("Post", "Cylinder", V(0, 1.2f, 0), V(0.14f, 2.4f, 0.14f), "#8C8F94"))
            .Add(new Node("Face").At(0, 2.8f, 0).With(new Comp("Billboard"))
                .Add(Props.Mesh("Board", "Box", Vector3.Zero, V(1.4f, 1.4f, 0.06f), colour))
                .Add(Props.Mesh("Rim", "Box", V(0, 0, 0.03f), V(1.55f, 1.55f, 0.04f), "#F2F2F2")));

    /// <summary>A kiosk with a glowing sign that swings between two colours and a beacon spinning on its roof.</summary>
    public static Node Kiosk(string name, float x, float z, float yaw) =>
        new Node(name).At(x, 0, z).Yaw(yaw)
            .Add(Props.Mesh("Walls", "Box", V(0, 1.4f, 0), V(4f, 2.8f, 3f), "#C9B79C"))
            .Add(Props.Mesh("Roof", "Box", V(0, 2.95f, 0), V(4.4f, 0.3f, 3.4f), "#7A5230"))
            .Add(new Node("SignBoard") { Position = V(0, 3.6f, 1.2f), Scale = V(3f, 0.8f, 0.12f) }
                .With(new Comp("MeshRenderer").Set("Mesh", "Box").Set("Color", "#FFFFFF").Set("Emissive", true)
                    .Raw("SharedMaterials", "[ { \"Name\": \"Glow\", \"Color\": \"#FF4FA0\" } ]"))
                .With(new Comp("MatColorPingPong").Set("startColor", "#FF4FA0").Set("endColor", "#4FD8FF").Set("frequency", 0.6f)))
            .Add(new Node("Beacon").At(0, 3.35f, -0.8f).With(new Comp("Rotator").Set("xSpeed", 0f).Set("ySpeed", 4f).Set("zSpeed", 0f))
                .Add(Props.Mesh("Lamp", "Box", V(0, 0.2f, 0), V(0.8f, 0.3f, 0.2f), "#FFC21A", emissive: true)))
            .Add(new Node("Vane").At(1.6f, 3.4f, -0.8f).With(new Comp("RotateSample").Set("dir", V(0, 90f, 0)))
                .Add(Props.Mesh("Arrow", "Box", V(0, 0.3f, 0), V(0.1f, 0.1f, 0.9f), "#2B2D31")));
}
