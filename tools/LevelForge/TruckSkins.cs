namespace LevelForge;

/// <summary>
/// What a player truck needs for its skins: its own bodies under one "TruckBody" that a worn vehicle
/// switches off, the colour skin over every painted mesh of them, the vehicles' bodies, and the
/// accessory mounts. <c>path</c> is the cab's path from the template root.
/// </summary>
static class TruckSkins
{
    /// <summary>The child that holds the coin-bought bodies; <see cref="Bodies"/> points at them.</summary>
    public const string TruckBody = "TruckBody";

    public static IEnumerable<string> BodyPaths(string path, int count) =>
        Enumerable.Range(0, count).Select(i => $"{path}/{TruckBody}/Body{i}");

    public static Comp Bodies(string path, int count) => new Comp("TruckBodies").Refs("bodies", BodyPaths(path, count));

    /// <summary>The truck body, the colour and vehicle skins, and the accessories, in the order the cab holds them.</summary>
    public static IEnumerable<Node> Parts(string path, params Node[] bodies)
    {
        var body = new Node(TruckBody) { Comment = "the truck's own body in its coin-bought sizes; a vehicle worn switches it off" }.Add(bodies);
        var painted = bodies.SelectMany(b => b.Children.Where(m => m.Components.Any(c => c.Has("SharedMaterials")))
            .Select(m => $"{path}/{TruckBody}/{b.Name}/{m.Name}"));
        var skinData = "[ { \"materialIndex\": 0, \"isForGlobal\": true, \"modelsToActivate\": [ " + Ref(path + "/" + TruckBody)
            + " ], \"meshes\": [ " + string.Join(", ", painted.Select(Ref)) + " ] } ]";
        var vehicles = new Node("Vehicles") { Comment = "the truck colour on every body, and the vehicles' bodies (made from the vehicle list when the rig wakes)" }
            .With(new Comp("TruckSkin").Set("skinType", "TRUCK_COLOR").Raw("skinData", skinData))
            .With(new Comp("VehicleBodies").Ref("skin", path + "/Vehicles").Ref("truckBody", path + "/" + TruckBody));
        var accessories = new Node("Accessories") { Comment = "mounts every body has room for; the catalogue's accessories are put on them when the rig wakes" }
            .With(new Comp("TruckSkin").Set("skinType", "ACCESORIES"))
            .With(new Comp("AccessoryModels").Ref("skin", path + "/Accessories").Ref("vehicles", path + "/Vehicles")
                .Ref("flagMount", path + "/Accessories/FlagMount").Ref("hatMount", path + "/Accessories/HatMount").Ref("roofMount", path + "/Accessories/RoofMount"))
            .Add(new Node("FlagMount").At(-1f, 3f, 1.25f))
            .Add(new Node("HatMount").At(0, 3.3f, 2.3f))
            .Add(new Node("RoofMount").At(0, 3.3f, 3f));
        return [body, vehicles, accessories];
    }

    static string Ref(string path) => "{ \"ref\": " + Json.Str(path) + " }";
}
