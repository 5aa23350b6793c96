/*
 * Builds the minigame levels as Node trees in code, writes each as JSON together with its input
 * runs, and adds them to the "speciallevels" list. Write drives it all: DragRace and OpenRace
 * share Race and Racer and differ in settings and runs, while TugOfWar builds its own scene from
 * TugTruck and FinishLine. Components point to other nodes by path strings from the root, such as
 * "EnemyRacer/Cab", so renaming or moving a node means changing each path that names it; the
 * compiler will not notice. The settings and the runs are tuned to each other, so a changed speed
 * or distance calls for new runs.
 */
using System.Numerics;
using System.Text;

namespace LevelForge;

/// <summary>
/// The minigame levels (the special-level list): a drag race, a tug of war and a plain race without
/// a speed limit. Each is written with the winning and the losing input beside it
/// ("minigame_drag_race.runs.json"): the accelerator per physics step for the races, a tap per frame
/// for the tug of war, in runs of equal values.
/// </summary>
static class Minigames
{
    /// <summary>
    /// Name serves as the file name, the entry in the level list and the name of the root node. Win
    /// and Lose hold (Count, Value) pairs played in order, Value for Count units, and Unit says
    /// whether a unit is a physics step or a frame.
    /// </summary>
    sealed record Minigame(string Name, Node Root, List<(int Count, int Value)> Win, List<(int Count, int Value)> Lose, string Unit);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Expects the levels folder to exist, as Levels.Write creates it and WriteAllText fails
    /// without it. Running it again overwrites the files but adds no second entry to the list,
    /// because AddToList skips paths already there.
    /// </summary>
    public static void Write(string assets)
    {
        var games = new[] { DragRace(), TugOfWar(), OpenRace() };
        var folder = Path.Combine(assets, "levels");
        foreach (var g in games)
        {
            var s = new StringBuilder();
            g.Root.Write(s, 0);
            File.WriteAllText(Path.Combine(folder, g.Name + ".json"), s.Append('\n').ToString());
            File.WriteAllText(Path.Combine(folder, g.Name + ".runs.json"), RunsJson(g));
        }
        Levels.AddToList(assets, "speciallevels", games.Select(g => "levels/" + g.Name));
        Console.WriteLine($"wrote {games.Length} minigames to {folder}");
    }

    /// <summary>
    /// Each run becomes a [count, value] pair, so the drag race's winning list begins [160, 1], [1,
    /// 1], [5, 0].
    /// </summary>
    static string RunsJson(Minigame g)
    {
        static string Runs(List<(int Count, int Value)> runs) => string.Join(", ", runs.Select(r => $"[{r.Count}, {r.Value}]"));
        return "{\n  \"level\": " + Json.Str("levels/" + g.Name) + ",\n  \"unit\": " + Json.Str(g.Unit)
             + ",\n  \"win\": [" + Runs(g.Win) + "],\n  \"lose\": [" + Runs(g.Lose) + "]\n}\n";
    }

    // ----- the races -----

    const float Finish = 160f;

    /// <summary>
    /// Hold the accelerator to about 58 km/h and then a press in every six physics steps, which
    /// holds the speed there: the opponent (50 km/h) is beaten. Floored, the truck passes 60 and is
    /// frozen again and again, and loses.
    /// </summary>
    static Minigame DragRace()
    {
        var root = Race("minigame_drag_race", "A drag race: hold the accelerator, but stay under 60.", notDrag: false, playerTop: 60f);
        var win = new List<(int, int)> { (160, 1) };
        // One step on and five off balance out with the values Racer sets: Acceleration 5 for one
        // step against CoastDeceleration 1 for five. The win is 160 + 200 * 6 = 1360 steps long;
        // changing either rate upsets the balance and the speed drifts.
        for (int i = 0; i < 200; i++) { win.Add((1, 1)); win.Add((5, 0)); }
        return new Minigame("minigame_drag_race", root, win, [(2400, 1)], "physics step");
    }

    /// <summary>A race without a limit: floored, the player's faster truck wins; with the foot off half the time it loses.</summary>
    static Minigame OpenRace()
    {
        // The player's top speed of 58 against the opponent's 50 decides this race when both are
        // floored. The losing run presses for 10 steps in every 22, for 2640 steps in all.
        var root = Race("minigame_race", "A race without a speed limit: the faster truck wins.", notDrag: true, playerTop: 58f);
        var lose = new List<(int, int)>();
        for (int i = 0; i < 120; i++) { lose.Add((10, 1)); lose.Add((12, 0)); }
        return new Minigame("minigame_race", root, [(2400, 1)], lose, "physics step");
    }

    /// <summary>
    /// Builds the track both races share, from z = 0 to Finish. notDrag goes straight into the
    /// level manager's isNotDragLevel, and playerTop is the player's MaxSpeed; the opponent is the
    /// same in both races.
    /// </summary>
    static Node Race(string name, string comment, bool notDrag, float playerTop)
    {
        var root = new Node(name) { Comment = comment }
            .With(new Comp("DragRaceLevelManager").Set("isNotDragLevel", notDrag)
                .Ref("enemyCarController", "EnemyRacer/Cab").Ref("signalMat", "StartLight/Lamp").Ref("cam", "PlayerRacer/Cab/RaceCam"));
        // Centred at z = 90 with a length of 220, the ground runs from -20 to 200, leaving 20
        // behind the start and 40 beyond the finish. The grass strips use the same centre and
        // length so that the edges line up.
        root.Add(Props.Ground("Ground", 0, Finish / 2 + 10, 26, Finish + 60, "#4A4D52"));
        root.Add(Props.Grass("GrassL", -22, Finish / 2 + 10, 18, Finish + 60));
        root.Add(Props.Grass("GrassR", 22, Finish / 2 + 10, 18, Finish + 60));
        for (float z = 0; z < Finish + 30; z += 8) root.Add(Props.Line("Dash" + (int)z, 0, z, 0.25f, 4f));
        root.Add(Props.Line("StartLine", 0, 3.5f, 14f, 0.4f));
        root.Add(Racer("PlayerRacer", -3f, "#2E7BD6", player: true, top: playerTop, accel: 5f));
        root.Add(Racer("EnemyRacer", 3f, "#D6452E", player: false, top: 50f, accel: 4f));
        // The opponent steers for this node. It is at x = 3, the opponent's own lane, and 40
        // beyond the finish, so the truck drives straight and still has its target ahead as it
        // crosses the line.
        root.Add(new Node("EnemyAim").At(3, 0, Finish + 40));
        // the start light: red, yellow, green
        root.Add(new Node("StartLight").At(-8, 0, 10)
            .Add(Props.Mesh("Pole", "Box", V(0, 2.5f, 0), V(0.3f, 5f, 0.3f), "#333333"))
            .Add(Props.Mesh("Housing", "Box", V(0, 5.4f, 0), V(1.2f, 1.2f, 0.8f), "#1C1C1C")));
        // Children[^1] is the StartLight node added just above. Another root.Add between the two
        // would hang the lamp on the wrong node and break the "StartLight/Lamp" path in the level
        // manager.
        root.Children[^1].Add(new Node("Lamp").At(0, 5.4f, -0.45f).Scaled(0.9f, 0.9f, 0.9f)
            .With(new Comp("MeshRenderer").Set("Mesh", "Sphere").Set("Color", "#FF0000").Set("Emissive", true)));
        // The trigger is 24 wide and reaches from the ground to a height of 3, so it spans the
        // whole gap between the poles at x = -12 and 12 and covers both lanes.
        var finish = new Node("Finish").At(0, 0, Finish).Tagged("Finish")
            .With(new Comp("BoxCollider").Set("IsTrigger", true).Set("Size", V(24f, 3f, 1f)).Set("Center", V(0, 1.5f, 0)))
            .Add(Props.Mesh("PoleL", "Box", V(-12, 3, 0), V(0.5f, 6, 0.5f), "#F2F2F2"))
            .Add(Props.Mesh("PoleR", "Box", V(12, 3, 0), V(0.5f, 6, 0.5f), "#F2F2F2"));
        // Twelve panels 2 wide, with centres from -11 to 11, fill the 24 between the poles
        // exactly; the colour alternates with i. The loop after this one repeats the pattern on
        // the road.
        for (int i = 0; i < 12; i++)
            finish.Add(Props.Mesh("Check" + i, "Box", V(-11 + i * 2f, 5.5f, 0), V(2f, 1f, 0.2f), i % 2 == 0 ? "#111111" : "#F2F2F2"));
        for (int i = 0; i < 12; i++)
            finish.Add(Props.Line("Flag" + i, -11 + i * 2f, 0, 2f, 1f, i % 2 == 0 ? "#111111" : "#F2F2F2"));
        root.Add(finish);
        root.Add(new Node("Confetti").At(0, 4, Finish + 4).Tagged("Confetti")
            .With(new Comp("ParticleEmitter").Set("Duration", 2f).Set("RateOverTime", 120f).Set("StartColor", "#FFD23F")
                .Set("ConeAngle", 60f).Set("GravityModifier", 0.5f).Raw("Speed", "{ \"Min\": 4, \"Max\": 9 }").Raw("Lifetime", "{ \"Min\": 1, \"Max\": 2 }")));
        // Gives trees at z = 20, 45 and so on to 170, the right-hand ones 12 further along so that
        // the sides do not mirror each other. Both names use the z of the left tree, which stays
        // unique.
        for (float z = 20; z < Finish + 30; z += 25)
        {
            root.Add(Props.Tree("TreeL" + (int)z, -18, z));
            root.Add(Props.Tree("TreeR" + (int)z, 18, z + 12));
        }
        return root;
    }

    /// <summary>
    /// Builds a truck as a node holding a Cab. The paths inside start with name, so they hold only
    /// while the result is added directly to the root under that name. The player's truck also gets
    /// the arrow, the camera and the smoke manager; the opponent gets an automatic driver.
    /// </summary>
    static Node Racer(string name, float x, string color, bool player, float top, float accel)
    {
        var cab = new Node("Cab")
            .With(new Comp("Rigidbody").Set("Mass", 2000f))
            .With(new Comp("VehicleController").Set("MaxSpeed", top).Set("Acceleration", accel).Set("BrakeDeceleration", 10f)
                .Set("CoastDeceleration", 1f).Set("GearCount", 4f).Set("ShiftTime", 0.2f).Set("AutoThrottle", false))
            .With(new Comp("TruckEvents"));
        if (player)
        {
            cab.Tagged("Player");
            cab.With(new Comp("CollisionDetection").Set("isPlayer", true).Ref("arrow", name + "/Cab/Arrow"));
            cab.With(new Comp("SmokeManager").Refs("smokeParticles", [name + "/Cab/Exhaust"]).Refs("fireParicles", [name + "/Cab/Exhaust/Fire"]));
        }
        else
        {
            // The driver starts disabled, so the opponent does not set off by itself when the
            // level loads; it has to be enabled first.
            cab.With(new Comp("VehicleAutoDriver").Set("Enabled", false).Ref("Target", "EnemyAim").Set("LookAhead", 12f));
            cab.With(new Comp("CollisionDetection").Set("isPlayer", false));
        }
        cab.Add(new Node("Body").At(0, 0, 0.3f).With(new Comp("BoxCollider").Set("Size", V(2.4f, 2.6f, 6.4f)).Set("Center", V(0, 1.3f, 0))));
        cab.Add(Props.Mesh("Chassis", "Box", V(0, 0.7f, 0.1f), V(2.2f, 0.35f, 6.2f), "#2B2D31"));
        cab.Add(Props.Mesh("CabBox", "Box", V(0, 1.75f, 2.25f), V(2.4f, 1.8f, 1.9f), color));
        cab.Add(Props.Mesh("Glass", "Box", V(0, 2.1f, 3.2f), V(2.2f, 0.7f, 0.05f), "#9FD3F0"));
        cab.Add(Props.Mesh("Load", "Box", V(0, 1.8f, -1.2f), V(2.3f, 1.9f, 4.2f), player ? "#E8E8E8" : "#F0C419"));
        cab.Add(Props.Mesh("Stack", "Cylinder", V(1.05f, 2.9f, 1.3f), V(0.22f, 1.6f, 0.22f), "#777777"));
        // The wheel centres sit at a height of 0.5, equal to the radius, so the tyres just touch
        // the ground. The path to the tyre is built from the wheel's name, and "Steers" is written
        // for the front pair only.
        foreach (var (wn, wx, wz, steers) in new[] { ("FrontWheelL", -1.05f, 1.9f, true), ("FrontWheelR", 1.05f, 1.9f, true), ("RearWheelL", -1.05f, -1.6f, false), ("RearWheelR", 1.05f, -1.6f, false) })
        {
            var wheel = new Node(wn).At(wx, 0.5f, wz);
            var c = new Comp("VehicleWheel").Set("Radius", 0.5f).Ref("Model", name + "/Cab/" + wn + "/Tyre");
            if (steers) c.Set("Steers", true);
            // A cylinder stands upright by default; turning it 90 degrees about z lays its axis
            // across the truck.
            wheel.With(c).Add(Props.Mesh("Tyre", "Cylinder", Vector3.Zero, V(1f, 0.4f, 1f), "#1A1A1A").Rot(0, 0, 90));
            cab.Add(wheel);
        }
        // the exhaust stack's smoke, with the fire of over-speed inside it
        cab.Add(new Node("Exhaust").At(1.05f, 3.8f, 1.3f).Tagged(player ? "Exhaust" : "Untagged").Rot(-90, 0, 0)
            .With(Smoke("#9A9A9E", 40f))
            .Add(new Node("Fire").With(Smoke("#FF7A1A", 60f))));
        if (player)
        {
            // The arrow starts switched off. The negative height in its scale turns the cone
            // upside down, so it points down at the truck.
            cab.Add(new Node("Arrow").At(0, 4.6f, 0.3f).Off()
                .Add(Props.Mesh("Head", "Cone", V(0, 0, 0), V(0.9f, -1.0f, 0.9f), "#FFD23F", emissive: true)));
            // As a child of the Cab the camera moves with the truck; the level manager finds it as
            // "PlayerRacer/Cab/RaceCam".
            cab.Add(new Node("RaceCam").At(3f, 7.5f, -17f).Rot(16, 0, 0).With(new Comp("Camera").Set("FieldOfView", 62f)));
        }
        return new Node(name).At(x, 0, 0).Add(cab);
    }

    /// <summary>
    /// Shared by the exhaust smoke and the fire, which differ in colour and rate. The negative
    /// gravity modifier makes the particles rise.
    /// </summary>
    static Comp Smoke(string color, float rate) =>
        new Comp("ParticleEmitter").Set("Looping", true).Set("RateOverTime", rate).Set("StartColor", color).Set("ConeAngle", 15f)
            .Set("GravityModifier", -0.3f).Raw("Speed", "{ \"Min\": 1.5, \"Max\": 3 }").Raw("Lifetime", "{ \"Min\": 0.4, \"Max\": 0.9 }");

    // ----- the tug of war -----

    /// <summary>
    /// A tap every 26 frames pulls the rig forward while the needle hovers above the red mark: the
    /// player's truck reaches its finish. A tap a second is too slow: the opponent drags the rig back.
    /// </summary>
    static Minigame TugOfWar()
    {
        const string name = "minigame_tug_of_war";
        var root = new Node(name) { Comment = "A tug of war: tap to pull, not so fast that the needle passes the red mark." };
        root.Add(Props.Ground("Ground", 0, 0, 24, 60, "#7A6A52"));
        root.Add(Props.Grass("GrassL", -20, 0, 16, 60));
        root.Add(Props.Grass("GrassR", 20, 0, 16, 60));
        root.Add(Props.Line("Middle", 0, 0, 10f, 0.4f, "#F2F2F2"));
        // TugTruck fills these lists while the rig is being built, so the trucks must be created
        // before the lists are passed to Refs below; read earlier, they would be empty.
        var wheelsP = new List<string>();
        var wheelsE = new List<string>();
        // The trucks stand back to back, the player's facing +z and the opponent's turned by 180
        // degrees, under one Rig node so that they move together. The rope spans z = -2.3 to 2.3,
        // just reaching the loads, whose rear ends are at 2.2 and -2.2.
        var rig = new Node("Rig")
            .Add(new Node("PlayerSide").At(0, 0, 5.5f).Add(TugTruck("PlayerTruck", "Rig/PlayerSide/PlayerTruck", "#2E7BD6", true, wheelsP)))
            .Add(new Node("EnemySide").At(0, 0, -5.5f).Yaw(180).Add(TugTruck("EnemyTruck", "Rig/EnemySide/EnemyTruck", "#D6452E", false, wheelsE)))
            .Add(Props.Mesh("Rope", "Box", V(0, 1.1f, 0), V(0.12f, 0.12f, 4.6f), "#C8A165"))
            .Add(Props.Mesh("Flag", "Box", V(0, 0.8f, 0), V(0.05f, 0.5f, 0.5f), "#E8322A"));
        rig.With(new Comp("SImpleCarController").Set("speed", 1.6f)
            .Refs("wheelsPlayerTruck", wheelsP).Refs("wheelsEnemyTruck", wheelsE)
            .Ref("playerTruck", "Rig/PlayerSide/PlayerTruck").Ref("enemyTruck", "Rig/EnemySide/EnemyTruck").Ref("cam", "TugCam"));
        root.Add(rig);
        // The lines lie evenly about the middle so that neither side starts ahead. Each truck's
        // collider ends 9 from the middle and each trigger begins at 14.5, so the rig has to move
        // 5.5 either way.
        root.Add(FinishLine("PlayerFinish", 15f, "#3FAE4A"));
        root.Add(FinishLine("EnemyFinish", -15f, "#E8322A"));
        root.Add(new Node("Confetti").At(0, 4, 17).Tagged("Confetti")
            .With(new Comp("ParticleEmitter").Set("Duration", 2f).Set("RateOverTime", 120f).Set("StartColor", "#FFD23F")
                .Set("ConeAngle", 60f).Set("GravityModifier", 0.5f).Raw("Speed", "{ \"Min\": 4, \"Max\": 9 }").Raw("Lifetime", "{ \"Min\": 1, \"Max\": 2 }")));
        root.Add(new Node("TugCam").At(7f, 13f, 27f).Rot(26, 196, 0).With(new Comp("Camera").Set("FieldOfView", 60f)));
        for (int i = 0; i < 6; i++) root.Add(Props.Tree("Tree" + i, i % 2 == 0 ? -15 : 15, -24 + i * 9, 1.2f));
        var win = new List<(int, int)>();
        // A tap is a single frame of 1 followed by 25 of 0, repeated 120 times for 3120 frames.
        // The losing run below has one tap in 60 frames and lasts 3600.
        for (int i = 0; i < 120; i++) { win.Add((1, 1)); win.Add((25, 0)); }
        var lose = new List<(int, int)>();
        for (int i = 0; i < 60; i++) { lose.Add((1, 1)); lose.Add((59, 0)); }
        return new Minigame(name, root, win, lose, "frame");
    }

    /// <summary>
    /// Both lines carry the tag "Finish" and differ only in name, position and colour, so the tag
    /// alone does not tell who has won. The trigger is as wide as the painted line.
    /// </summary>
    static Node FinishLine(string name, float z, string color) =>
        new Node(name).At(0, 0, z).Tagged("Finish")
            .With(new Comp("BoxCollider").Set("IsTrigger", true).Set("Size", V(20f, 3f, 1f)).Set("Center", V(0, 1.5f, 0)))
            .Add(Props.Line("Line", 0, 0, 20f, 0.8f, color));

    /// <summary>
    /// Shaped like the racing truck but without a VehicleController, and its body is kinematic, so
    /// physics forces do not push it and it goes where its Rig parent goes. path must be the node's
    /// real place in the tree, because the wheel paths are built from it; they are added to wheels
    /// as a second result.
    /// </summary>
    static Node TugTruck(string name, string path, string color, bool player, List<string> wheels)
    {
        var truck = new Node(name)
            .With(new Comp("Rigidbody").Set("Mass", 2000f).Set("IsKinematic", true))
            .With(new Comp("TruckEvents"))
            .With(new Comp("CollisionDetection").Set("isPlayer", player));
        if (player) truck.Tagged("Player");
        truck.Add(new Node("Body").At(0, 0, 0.3f).With(new Comp("BoxCollider").Set("Size", V(2.4f, 2.6f, 6.4f)).Set("Center", V(0, 1.3f, 0))));
        truck.Add(Props.Mesh("Chassis", "Box", V(0, 0.7f, 0.1f), V(2.2f, 0.35f, 6.2f), "#2B2D31"));
        truck.Add(Props.Mesh("CabBox", "Box", V(0, 1.75f, 2.25f), V(2.4f, 1.8f, 1.9f), color));
        truck.Add(Props.Mesh("Glass", "Box", V(0, 2.1f, 3.2f), V(2.2f, 0.7f, 0.05f), "#9FD3F0"));
        truck.Add(Props.Mesh("Load", "Box", V(0, 1.6f, -1.2f), V(2.3f, 1.5f, 4.2f), "#8A8F96"));
        foreach (var (wn, wx, wz) in new[] { ("WheelFL", -1.05f, 1.9f), ("WheelFR", 1.05f, 1.9f), ("WheelRL", -1.05f, -1.6f), ("WheelRR", 1.05f, -1.6f) })
        {
            truck.Add(new Node(wn).At(wx, 0.5f, wz).Add(Props.Mesh("Tyre", "Cylinder", Vector3.Zero, V(1f, 0.4f, 1f), "#1A1A1A").Rot(0, 0, 90)));
            wheels.Add(path + "/" + wn);
        }
        return truck;
    }
}
