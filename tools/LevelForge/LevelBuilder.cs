/*
 * Collects the parts of one level through chained calls and turns them into template JSON. Most
 * methods create a node and return the builder; obstacles, coins and decoration gather in three
 * group nodes, while ground, spawn, spot and roads go straight under the root. Components point at
 * nodes by path from the root, so node names and the path strings built here must agree. The route
 * and the spot are kept as properties beside the node tree, and ToJson comes last because it
 * attaches the groups.
 */
using System.Numerics;
using System.Text;

namespace LevelForge;

/// <summary>A parking spot as placed: its pose, and points along its axis for routes (0 is its centre, + the open end).</summary>
sealed record Spot(float X, float Z, float Yaw, bool ReverseOnly)
{
    /// <summary>
    /// Metres. The spot's origin is its centre, so the open end lies at +4.25 along Forward and the
    /// back line at -4.25.
    /// </summary>
    public const float Width = 3.8f, Length = 8.5f;

    /// <summary>
    /// Ground vectors hold world X in X and world Z in Y. At yaw 0 Right is (1, 0) and Forward (0,
    /// 1); at yaw 90 Forward is (1, 0) and Right (0, -1).
    /// </summary>
    public Vector2 Right => new(MathF.Cos(Yaw * MathX.Deg2Rad), -MathF.Sin(Yaw * MathX.Deg2Rad));
    public Vector2 Forward => new(MathF.Sin(Yaw * MathX.Deg2Rad), MathF.Cos(Yaw * MathX.Deg2Rad));

    /// <summary>A point on the spot's axis, <paramref name="along"/> metres out of its open end, <paramref name="side"/> metres to its right.</summary>
    public Vector2 Axis(float along, float side = 0f) => new Vector2(X, Z) + Forward * along + Right * side;
}

/// <summary>Builds one level template: intro, ground, spawn, spot, obstacles, coins, decoration, and its route.</summary>
sealed class LevelBuilder
{
    readonly Node root;
    readonly Node props = new("Props");
    readonly Node coins = new("Coins");
    readonly Node scenery = new("Scenery");
    readonly Comp intro = new("LevelStartManager");
    readonly List<string> nightLights = new();
    /// <summary>
    /// One counter numbers all kinds of pieces, so a cone followed by a car gives "Cone0" and
    /// "Car1". Roads have their own counter. Inserting a piece therefore renames the numbered ones
    /// after it.
    /// </summary>
    int count, roads;

    public LevelBuilder(string name, string comment)
    {
        Name = name;
        root = new Node(name) { Comment = comment };
        root.With(intro);
    }

    public string Name { get; }
    public Route Route { get; } = new();
    public Spot? Spot { get; private set; }

    string Id(string what) => what + (count++);

    public LevelBuilder Flags(bool bonus = false, bool reverse = false, float waitTime = 3f, float fieldOfView = 60f)
    {
        // The wait time and field of view are written on every call, defaults included, whereas
        // the two level flags are written only when true.
        intro.Set("waitTime", waitTime).Set("cameraFieldOfView", fieldOfView);
        if (bonus) intro.Set("isBonusLevel", true);
        if (reverse) intro.Set("isReverseLevel", true);
        return this;
    }

    /// <summary>The camera waits at a pose looking at a point while the intro runs.</summary>
    public LevelBuilder CameraStart(Vector3 from, Vector3 lookAt)
    {
        var d = lookAt - from;
        float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        // Y is negated so that looking down gives a positive pitch. From (0, 10, -10) towards the
        // origin the difference is (0, -10, 10), which gives yaw 0 and pitch 45.
        float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathX.Rad2Deg;
        root.Add(new Node("CamStart").At(from).Rot(pitch, yaw, 0));
        intro.Ref("cameraStartPosition", "CamStart");
        return this;
    }

    /// <summary>A ship sails from <paramref name="from"/> to its stop while the camera follows it.</summary>
    public LevelBuilder ShipArrives(Vector3 from, Vector3 stop, float yaw)
    {
        root.Add(Props.Ship("Ship", from, yaw));
        root.Add(new Node("ShipStop").At(stop));
        // Both references are the names of the nodes just added under the root; renaming either
        // node means changing its reference too.
        intro.Ref("ship", "Ship").Ref("shipStopPosition", "ShipStop");
        return this;
    }

    public LevelBuilder Ground(float x, float z, float w, float d, string color = "#4A4D52", float yaw = 0)
    {
        root.Add(Props.Ground(Id("Ground"), x, z, w, d, color, yaw));
        return this;
    }

    public LevelBuilder Spawn(float x, float z, float yaw, string vehicle = "vehicles/truck")
    {
        // The component sits on the node that it also names as the spawn position, so the
        // vehicle's pose is the pose of this node.
        root.Add(new Node("Spawn").At(x, 0, z).Yaw(yaw)
            .With(new Comp("PlayerSpawnManager").Set("vehicleToSpawn", vehicle).Ref("spawnPosition", "Spawn")));
        return this;
    }

    public LevelBuilder ParkingSpot(float x, float z, float yaw, bool reverseOnly)
    {
        // Kept so that a caller can work out route points from the spot's axis; it is null until
        // this method has run, and a second call replaces it.
        Spot = new Spot(x, z, yaw, reverseOnly);
        const float w = Spot.Width, l = Spot.Length;
        var line = reverseOnly ? "#F5C518" : "#F2F2F2";
        // Positions are local to the spot. The side lines are centred at ±1.9 and 0.2 wide, so
        // their outer edges are at ±2.0, and the back line is made 4.0 wide to close both corners.
        // The front has no line.
        var markings = new Node("Markings").Tagged("Transparent")
            .Add(Props.Line("LineL", -w / 2, 0, 0.2f, l, line))
            .Add(Props.Line("LineR", w / 2, 0, 0.2f, l, line))
            .Add(Props.Line("LineBack", 0, -l / 2, w + 0.2f, 0.2f, line))
            .Add(Props.Mesh("Fill", "Box", new Vector3(0, 0.012f, 0), new Vector3(w - 0.2f, 0.01f, l - 0.2f), reverseOnly ? "#5A5430" : "#3E5A46"));
        if (reverseOnly)
        {
            // chevrons at the open end point the way in: backwards
            markings.Add(Props.Line("ChevronL", -0.45f, l / 2 - 1.2f, 0.2f, 1.3f, line, 45));
            markings.Add(Props.Line("ChevronR", 0.45f, l / 2 - 1.2f, 0.2f, 1.3f, line, -45));
        }
        var left = new List<string>();
        var right = new List<string>();
        // The trigger is smaller than the painted spot and sits towards its back: 3.0 wide,
        // centred at z = -2.35 and 3.2 long, so it covers z from -3.95 to -0.75. Reaching the open
        // end alone does not touch it.
        var spot = new Node("ParkingSpot").At(x, 0, z).Yaw(yaw).Tagged("Finish")
            .With(new Comp("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(w - 0.8f, 2f, 3.2f)).Set("Center", new Vector3(0, 1f, -l / 2 + 1.9f)));
        spot.Add(markings);
        // Three pairs of lights stand at z = -3.65, -0.5 and 2.65, each 0.35 outside the side
        // line, which puts them at x = ±2.25.
        float[] zs = [-l / 2 + 0.6f, -0.5f, l / 2 - 1.6f];
        for (int i = 0; i < zs.Length; i++)
        {
            spot.Add(Light("LightL" + i, -w / 2 - 0.35f, zs[i]));
            spot.Add(Light("LightR" + i, w / 2 + 0.35f, zs[i]));
            // These paths start below the level's root and must match the names given to the
            // lights above, because WinTrigger finds its particles through them.
            left.Add("ParkingSpot/LightL" + i);
            right.Add("ParkingSpot/LightR" + i);
        }
        // The rotator is written as disabled, so it does not turn until something enables it.
        spot.Add(new Node("CamPos").Tagged("CamPos")
            .With(new Comp("CameraRotator").Set("Enabled", false).Set("rotateY", true).Set("speed", 14f).Set("waitTime", 0.4f)));
        spot.With(new Comp("WinTrigger").Set("parkType", reverseOnly ? "REVERSE_ONLY" : "BOTH").Refs("particlesLeft", left).Refs("particlesRight", right));
        root.Add(spot);
        return this;
    }

    /// <summary>
    /// The emitter is on the node itself, which is what the WinTrigger paths name; the glowing bulb
    /// is only a child mesh.
    /// </summary>
    static Node Light(string name, float x, float z) =>
        new Node(name).At(x, 0, z)
            .With(new Comp("ParticleEmitter").Set("Duration", 1.2f).Set("RateOverTime", 30f).Set("StartColor", "#FFE066")
                .Set("ConeAngle", 12f).Set("GravityModifier", -0.2f).Raw("Speed", "{ \"Min\": 1.5, \"Max\": 2.5 }").Raw("Lifetime", "{ \"Min\": 0.5, \"Max\": 0.8 }"))
            .Add(Props.Mesh("Bulb", "Sphere", new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), "#FFE066", emissive: true));

    /// <summary>
    /// Obstacles go into the Props group, coins into Coins, and everything decorative into Scenery.
    /// The group name is part of a node's path.
    /// </summary>
    public LevelBuilder Cone(float x, float z) { props.Add(Props.Cone(Id("Cone"), x, z)); return this; }
    public LevelBuilder Cones(params (float X, float Z)[] at) { foreach (var p in at) Cone(p.X, p.Z); return this; }
    public LevelBuilder Barrier(float x, float z, float yaw, float length = 3f) { props.Add(Props.Barrier(Id("Barrier"), x, z, yaw, length)); return this; }
    public LevelBuilder Car(float x, float z, float yaw, string color) { props.Add(Props.Car(Id("Car"), x, z, yaw, color)); return this; }
    public LevelBuilder Container(float x, float z, float yaw, string color, int stack = 1) { props.Add(Props.Container(Id("Container"), x, z, yaw, color, stack)); return this; }
    public LevelBuilder Crate(float x, float z) { props.Add(Props.Crate(Id("Crate"), x, z)); return this; }
    public LevelBuilder Bollard(float x, float z) { props.Add(Props.Bollard(Id("Bollard"), x, z)); return this; }
    public LevelBuilder Coin(float x, float z) { coins.Add(Props.Coin(Id("Coin"), x, z)); return this; }

    public LevelBuilder CoinLine(Vector2 from, Vector2 to, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The coins include both ends: three of them land at 0, 0.5 and 1 of the way. A single
            // coin goes in the middle, which also avoids dividing by zero, and n = 0 places none.
            // The Y of each point is world Z.
            var p = Vector2.Lerp(from, to, n == 1 ? 0.5f : i / (float)(n - 1));
            Coin(p.X, p.Y);
        }
        return this;
    }

    public LevelBuilder Tree(float x, float z, float size = 1f) { scenery.Add(Props.Tree(Id("Tree"), x, z, size)); return this; }
    public LevelBuilder Lamp(float x, float z) { scenery.Add(Props.Lamp(Id("Lamp"), x, z)); return this; }
    public LevelBuilder Building(float x, float z, float w, float d, float h, string color) { scenery.Add(Props.Building(Id("Building"), x, z, w, d, h, color)); return this; }
    public LevelBuilder Water(float x, float z, float w, float d) { scenery.Add(Props.Water(x, z, w, d)); return this; }
    public LevelBuilder Grass(float x, float z, float w, float d) { scenery.Add(Props.Grass(Id("Grass"), x, z, w, d)); return this; }
    public LevelBuilder Line(float x, float z, float w, float d, string color = "#F2F2F2", float yaw = 0) { scenery.Add(Props.Line(Id("Line"), x, z, w, d, color, yaw)); return this; }

    /// <summary>
    /// Adds to the route, not to the node tree, so the order of these calls and of WaitForTraffic
    /// is the order in which the route receives its steps.
    /// </summary>
    public LevelBuilder Go(int gear, float maxSpeed, params Vector2[] points) { Route.Go(gear, maxSpeed, points); return this; }

    /// <summary>Stand until the traffic at <paramref name="crossing"/> leaves a gap of <paramref name="crossSeconds"/> to drive over it.</summary>
    public LevelBuilder WaitForTraffic(Vector2 crossing, float crossSeconds) { Route.WaitForTraffic(crossing, crossSeconds); return this; }

    /// <summary>A road from one end to the other with its traffic and a light facing along <paramref name="lightYaw"/>; the level's ground must lie under it.</summary>
    public LevelBuilder Road(Vector2 from, Vector2 to, TrafficProps.Traffic traffic, Vector2 light, float lightYaw)
    {
        root.Add(TrafficProps.Road("Road" + roads++, from, to, traffic, light, lightYaw));
        return this;
    }

    public LevelBuilder NightLamp(float x, float z)
    {
        // The prefix is shared with Lamp, and the common counter keeps the names apart. The id is
        // held in a variable because the glow's path needs the same name.
        var id = Id("Lamp");
        scenery.Add(TrafficProps.NightLamp(id, x, z));
        // The path begins with "Scenery/" because the lamp hangs in that group, which joins the
        // root only in ToJson.
        nightLights.Add("Scenery/" + id + "/Glow");
        return this;
    }

    public LevelBuilder Windmill(float x, float z) { scenery.Add(TrafficProps.Windmill(Id("Windmill"), x, z)); return this; }
    public LevelBuilder Sign(float x, float z, string color = "#2F6DB5") { scenery.Add(TrafficProps.Sign(Id("Sign"), x, z, color)); return this; }
    public LevelBuilder Kiosk(float x, float z, float yaw = 0) { scenery.Add(TrafficProps.Kiosk(Id("Kiosk"), x, z, yaw)); return this; }

    /// <summary>Where a gift bike may start, and the way it swerves from the truck (away from where the truck comes from).</summary>
    public LevelBuilder BikePoint(float x, float z, Vector3 avoid)
    {
        // The tag and the component go on the same node. The direction is stored just as given,
        // without being normalised here.
        root.Add(new Node(Id("BikePoint")).At(x, 0, z).Tagged("SATSpawnPoint")
            .With(new Comp("SATGiftSpawnPointMetaData").Set("normAvoidanceDir", avoid)));
        return this;
    }

    /// <summary>A sats gift box to drive into: driving the player's vehicle into it opens the gift box once.</summary>
    public LevelBuilder GiftBox(float x, float z)
    {
        // The trigger is 2.4 metres square on the ground, twice the width of the visible box, so a
        // vehicle sets it off before reaching the mesh.
        root.Add(new Node(Id("GiftBox")).At(x, 0, z)
            .With(new Comp("BoxCollider").Set("IsTrigger", true).Set("Size", new Vector3(2.4f, 2f, 2.4f)).Set("Center", new Vector3(0, 1f, 0)))
            .With(new Comp("GiftBoxTrigger").Set("detectionTriggerTag", "Player"))
            .Add(Props.Mesh("Box", "Box", new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), "#E03A7A"))
            .Add(Props.Mesh("Ribbon", "Box", new Vector3(0, 1.25f, 0), new Vector3(1.3f, 0.12f, 0.3f), "#FFDC31")));
        return this;
    }

    /// <summary>
    /// Call it once, after the last piece has been added, since it changes the root by attaching
    /// the groups.
    /// </summary>
    public string ToJson()
    {
        // Empty groups are left out of the template, and so is the NightLights component when the
        // level has no night lamps.
        if (props.Children.Count > 0) root.Add(props);
        if (coins.Children.Count > 0) root.Add(coins);
        if (scenery.Children.Count > 0) root.Add(scenery);
        if (nightLights.Count > 0) root.With(new Comp("NightLights").Refs("lights", nightLights));
        var s = new StringBuilder();
        root.Write(s, 0);
        return s.Append('\n').ToString();
    }
}
