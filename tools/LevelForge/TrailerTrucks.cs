using System.Numerics;
using System.Text;

namespace LevelForge;

/// <summary>
/// The trailer trucks the trailer levels spawn: a tractor with its trailer on the hitch at the rear
/// axle, in three builds. "truck_trailer" is one rig towed both ways; "truck_trailer_rigs" holds a
/// forward rig and a reverse rig (its hitch folds less) that the gear buttons swap; on
/// "truck_fake_trailer" the trailer leaves the hitch in reverse and is turned by the cab's turn rate.
/// </summary>
static class TrailerTrucks
{
    public const string Towed = "vehicles/truck_trailer";
    public const string Rigs = "vehicles/truck_trailer_rigs";
    public const string Fake = "vehicles/truck_fake_trailer";

    /// <summary>Trailer axle to hitch, in metres (the tractor's wheelbase is 3.5).</summary>
    public const float TrailerLength = 7f;

    /// <summary>
    /// Backing speed in km/h. With the wheel centred a fold grows as e^(speed/length): at 9 km/h a 10°
    /// fold takes over 4 s to reach 45°, time enough to see it and catch it.
    /// </summary>
    public const float ReverseSpeed = 9f;

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Write(string assets)
    {
        var folder = Path.Combine(assets, "vehicles");
        Directory.CreateDirectory(folder);
        Save(folder, "truck_trailer", Single("The player's tractor and trailer, towed on the hitch forward and in reverse.", fake: false));
        Save(folder, "truck_fake_trailer", Single("The player's tractor and trailer; in reverse the trailer leaves the hitch and turns with the cab.", fake: true));
        Save(folder, "truck_trailer_rigs", TwoRigs());
        Console.WriteLine("wrote the trailer trucks to " + folder);
    }

    static void Save(string folder, string name, Node root)
    {
        var s = new StringBuilder();
        root.Write(s, 0);
        File.WriteAllText(Path.Combine(folder, name + ".json"), s.Append('\n').ToString());
    }

    static Node Single(string comment, bool fake)
    {
        var cab = Cab("Cab", "Cab", hitchMaxAngle: 85f, VehicleLayers.Vehicle).With(new Comp("PlayerReferences"));
        if (fake) cab.Children.Single(c => c.Name == "Trailer").With(new Comp("FakeTrailer").Ref("Car", "Cab"));
        return new Node("PlayerTruck") { Comment = comment }.Add(cab);
    }

    static Node TwoRigs()
    {
        var root = new Node("PlayerTruck") { Comment = "The player's tractor and trailer as two rigs: the forward one, and one for reversing whose hitch folds less; the gear buttons swap them." };
        root.With(new Comp("TrailerSwitcher")
            .Raw("Standard", Pair("Standard"))
            .Raw("Reverse", Pair("Reverse"))
            .Refs("reverseFronWheels", ["Reverse/Cab/FrontWheelL", "Reverse/Cab/FrontWheelR"]));
        root.With(new Comp("PlayerReferences"));
        root.Add(new Node("Standard").Add(Cab("Cab", "Standard/Cab", hitchMaxAngle: 85f, VehicleLayers.ForwardRig)));
        root.Add(new Node("Reverse").Add(Cab("Cab", "Reverse/Cab", hitchMaxAngle: 32f, VehicleLayers.ReverseRig)));
        return root;
    }

    static string Pair(string rig) =>
        $"{{ \"parent\": {{ \"ref\": \"{rig}\" }}, \"Car\": {{ \"ref\": \"{rig}/Cab\" }}, \"Trailer\": {{ \"ref\": \"{rig}/Cab/Trailer\" }} }}";

    /// <summary>A tractor with its trailer (the child "Trailer") and its lines; <paramref name="path"/> is the cab's path from the template root.</summary>
    static Node Cab(string name, string path, float hitchMaxAngle, int layer)
    {
        var cab = new Node(name).Tagged("Player").OnLayer(layer)
            .With(new Comp("Rigidbody").Set("Mass", 2000f))
            .With(new Comp("VehicleController").Set("MaxSpeed", 26f).Set("MaxReverseSpeed", ReverseSpeed).Set("Acceleration", 4f)
                .Set("BrakeDeceleration", 10f).Set("CoastDeceleration", 2f).Set("MaxSteerAngle", 35f).Set("GearCount", 4f)
                .Set("ShiftTime", 0.2f).Set("AutoThrottle", true).Set("Neutral", true))
            .With(new Comp("TrailerHitch").Ref("Trailer", path + "/Trailer").Set("MaxAngle", hitchMaxAngle))
            .With(new Comp("TruckEvents").Ref("truckSecondPart", path + "/Trailer"))
            .With(new Comp("TruckSpeedHandler"))
            .With(new Comp("CollectableCollection"));
        // the body stops short behind the fifth wheel, so a trailer folded off its hitch still clears it
        cab.Add(new Node("Body").At(0, 0, 0.7f).OnLayer(layer).With(new Comp("BoxCollider").Set("Size", V(2.4f, 2.8f, 5.4f)).Set("Center", V(0, 1.4f, 0))));
        cab.With(TruckSkins.Bodies(path, 3));
        cab.Add(TruckSkins.Parts(path, TractorBody0(), TractorBody1().Off(), TractorBody2().Off()));
        cab.Add(Wheel("FrontWheelL", path, -1.05f, 1.9f, steers: true));
        cab.Add(Wheel("FrontWheelR", path, 1.05f, 1.9f, steers: true));
        cab.Add(Wheel("RearWheelL", path, -1.05f, -1.6f, steers: false));
        cab.Add(Wheel("RearWheelR", path, 1.05f, -1.6f, steers: false));
        cab.Add(Trailer(path + "/Trailer").OnLayer(layer));
        // the front left and the rear right tandem wheel: their middle is the trailer's axle
        cab.Add(Guides.For(path, path + "/Trailer/WheelL0", path + "/Trailer/WheelR1"));
        return cab;
    }

    // the bodies a coin purchase puts on, smallest first: looks only, over the cab's one collider
    static Node TractorBody0() => new Node("Body0").Add(
    [
        Props.Mesh("Chassis", "Box", V(0, 0.7f, 0.4f), V(2.2f, 0.35f, 6.2f), "#2B2D31"),
        Props.Painted("CabBox", "Box", V(0, 1.85f, 2.3f), V(2.45f, 2.0f, 2.0f), "#FFFFFF", "#2F6DB5"),
        Props.Mesh("Windscreen", "Box", V(0, 2.25f, 3.32f), V(2.15f, 0.85f, 0.04f), "#A8D8F0", emissive: true),
        Props.Painted("Roof", "Box", V(0, 3.0f, 2.1f), V(2.3f, 0.35f, 1.7f), "#D6D6D6", "#25598F"),
        Props.Mesh("FifthWheel", "Cylinder", V(0, 0.95f, -1.6f), V(1.3f, 0.12f, 1.3f), "#3A3C40"),
        Props.Mesh("HeadlightL", "Box", V(-0.85f, 1.15f, 3.32f), V(0.4f, 0.25f, 0.05f), "#FFF4C0", emissive: true),
        Props.Mesh("HeadlightR", "Box", V(0.85f, 1.15f, 3.32f), V(0.4f, 0.25f, 0.05f), "#FFF4C0", emissive: true),
    ]);

    // a sleeper cab with a roof fairing and one stack
    static Node TractorBody1() => new Node("Body1").Add(
    [
        Props.Mesh("Chassis", "Box", V(0, 0.72f, 0.4f), V(2.3f, 0.4f, 6.3f), "#2B2D31"),
        Props.Painted("CabBox", "Box", V(0, 1.95f, 2.35f), V(2.5f, 2.2f, 2.1f), "#FFFFFF", "#2E8B57"),
        Props.Painted("Sleeper", "Box", V(0, 2.05f, 0.85f), V(2.45f, 2.4f, 1.0f), "#FFFFFF", "#26734A"),
        Props.Mesh("Windscreen", "Box", V(0, 2.4f, 3.42f), V(2.2f, 0.9f, 0.04f), "#A8D8F0", emissive: true),
        Props.Painted("Fairing", "Box", V(0, 3.45f, 1.7f), V(2.4f, 0.7f, 2.6f), "#E6E6E6", "#1F5E3C"),
        Props.Mesh("Bumper", "Box", V(0, 0.85f, 3.45f), V(2.5f, 0.35f, 0.2f), "#C9CCD1"),
        Props.Mesh("Stack", "Cylinder", V(-1.3f, 2.4f, 1.0f), V(0.22f, 3.0f, 0.22f), "#C9CCD1"),
        Props.Mesh("FifthWheel", "Cylinder", V(0, 0.97f, -1.6f), V(1.3f, 0.12f, 1.3f), "#3A3C40"),
        Props.Mesh("HeadlightL", "Box", V(-0.85f, 1.2f, 3.42f), V(0.45f, 0.28f, 0.05f), "#FFF4C0", emissive: true),
        Props.Mesh("HeadlightR", "Box", V(0.85f, 1.2f, 3.42f), V(0.45f, 0.28f, 0.05f), "#FFF4C0", emissive: true),
    ]);

    // a long-nosed heavy hauler: bonnet, high sleeper, twin stacks, bull bar and a roof light bar
    static Node TractorBody2() => new Node("Body2").Add(
    [
        Props.Mesh("Chassis", "Box", V(0, 0.75f, 0.4f), V(2.4f, 0.45f, 6.4f), "#1E1F22"),
        Props.Painted("Bonnet", "Box", V(0, 1.45f, 3.0f), V(2.3f, 1.1f, 1.1f), "#FFFFFF", "#2A2A2E"),
        Props.Mesh("Grille", "Box", V(0, 1.45f, 3.57f), V(1.5f, 0.95f, 0.05f), "#C9CCD1"),
        Props.Painted("CabBox", "Box", V(0, 2.2f, 1.75f), V(2.6f, 2.5f, 1.5f), "#FFFFFF", "#2A2A2E"),
        Props.Painted("Sleeper", "Box", V(0, 2.35f, 0.55f), V(2.55f, 2.8f, 1.0f), "#FFFFFF", "#232326"),
        Props.Mesh("Windscreen", "Box", V(0, 2.75f, 2.51f), V(2.3f, 0.9f, 0.04f), "#A8D8F0", emissive: true),
        Props.Mesh("GoldStripe", "Box", V(0, 1.9f, 1.45f), V(2.65f, 0.18f, 2.2f), "#D9A93A"),
        Props.Mesh("LightBar", "Box", V(0, 3.55f, 2.2f), V(2.1f, 0.14f, 0.2f), "#FFD35C", emissive: true),
        Props.Mesh("BullBar", "Box", V(0, 1.0f, 3.7f), V(2.6f, 0.5f, 0.18f), "#C9CCD1"),
        Props.Mesh("StackL", "Cylinder", V(-1.35f, 2.6f, 1.05f), V(0.24f, 3.4f, 0.24f), "#C9CCD1"),
        Props.Mesh("StackR", "Cylinder", V(1.35f, 2.6f, 1.05f), V(0.24f, 3.4f, 0.24f), "#C9CCD1"),
        Props.Mesh("FifthWheel", "Cylinder", V(0, 1.0f, -1.6f), V(1.3f, 0.12f, 1.3f), "#3A3C40"),
        Props.Mesh("HeadlightL", "Box", V(-0.8f, 1.3f, 3.58f), V(0.35f, 0.3f, 0.05f), "#FFF4C0", emissive: true),
        Props.Mesh("HeadlightR", "Box", V(0.8f, 1.3f, 3.58f), V(0.35f, 0.3f, 0.05f), "#FFF4C0", emissive: true),
    ]);

    /// <summary>The trailer, its kingpin on the tractor's rear axle and its own axle <see cref="TrailerLength"/> behind.</summary>
    static Node Trailer(string path)
    {
        var t = new Node("Trailer").At(0, 0, -1.6f)
            .With(new Comp("Rigidbody").Set("Mass", 1500f))
            .With(new Comp("BoxCollider").Set("Size", V(2.5f, 3.3f, 7.8f)).Set("Center", V(0, 1.65f, -6.1f)));
        t.Add(Props.Mesh("Box", "Box", V(0, 2.35f, -5.6f), V(2.5f, 2.7f, 9.2f), "#D9D4C7"));
        t.Add(Props.Mesh("Stripe", "Box", V(0, 1.9f, -5.6f), V(2.55f, 0.3f, 9.0f), "#2F6DB5"));
        t.Add(Props.Mesh("Floor", "Box", V(0, 0.95f, -5.6f), V(2.3f, 0.25f, 9.2f), "#2B2D31"));
        t.Add(Props.Mesh("TailLightL", "Box", V(-0.95f, 1.2f, -10.22f), V(0.35f, 0.25f, 0.05f), "#E02020", emissive: true));
        t.Add(Props.Mesh("TailLightR", "Box", V(0.95f, 1.2f, -10.22f), V(0.35f, 0.25f, 0.05f), "#E02020", emissive: true));
        // loose crates on the roof, without colliders until the level ends and they fly off
        t.Add(Props.LooseCrate("LooseCrate0", V(-0.5f, 3.7f, -3.6f)));
        t.Add(Props.LooseCrate("LooseCrate1", V(0.55f, 3.7f, -5.4f)));
        t.Add(Props.LooseCrate("LooseCrate2", V(-0.2f, 3.7f, -7.6f)));
        foreach (var (x, z, n) in new[] { (-1.05f, -6.5f, "L0"), (1.05f, -6.5f, "R0"), (-1.05f, -7.5f, "L1"), (1.05f, -7.5f, "R1") })
            t.Add(Wheel("Wheel" + n, path, x, z, steers: false));
        return t;
    }

    static Node Wheel(string name, string ownerPath, float x, float z, bool steers)
    {
        var c = new Comp("VehicleWheel");
        if (steers) c.Set("Steers", true);
        c.Set("Radius", 0.5f).Ref("Model", ownerPath + "/" + name + "/Tyre");
        return new Node(name).At(x, 0.5f, z).With(c)
            .Add(Props.Mesh("Tyre", "Cylinder", Vector3.Zero, V(1.0f, 0.45f, 1.0f), "#1A1A1A").Rot(0, 0, 90));
    }
}
