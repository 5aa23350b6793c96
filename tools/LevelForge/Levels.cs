using System.Numerics;
using System.Text;

namespace LevelForge;

/// <summary>One level as the game lists it: its slot, whether it is an alternative first level, and how it is built.</summary>
sealed record LevelPlan(int Index, bool Alternative, LevelBuilder Builder)
{
    public string Path => "levels/" + Builder.Name;
}

/// <summary>
/// Every level of the game, in play order. The first levels teach steering, then reversing; the
/// layouts tighten from there; every fifth level (index 4, 9, ...) is a bonus level with coins.
/// Coordinates: the truck starts towards +z and mostly drives towards -z, which is up the screen.
/// </summary>
static partial class Levels
{
    static Vector2 P(float x, float z) => new(x, z);

    public static List<LevelPlan> All()
    {
        var list = new List<LevelPlan>();
        var ordinary = Ordinary();
        for (int i = 0; i < ordinary.Count; i++) list.Add(new LevelPlan(i, false, ordinary[i]));
        var alt = Alternative();
        for (int i = 0; i < alt.Count; i++) list.Add(new LevelPlan(i, true, alt[i]));
        return list;
    }

    /// <summary>
    /// Writes the planned level files and puts each into the level list at its place; entries of the
    /// list that are not planned here (levels made another way) stay where they are.
    /// </summary>
    public static void Write(string assets, List<LevelPlan> plans)
    {
        var folder = System.IO.Path.Combine(assets, "levels");
        Directory.CreateDirectory(folder);
        foreach (var plan in plans)
            File.WriteAllText(System.IO.Path.Combine(assets, plan.Path + ".json"), plan.Builder.ToJson());

        var lists = ReadLists(assets);
        foreach (var plan in plans)
        {
            var list = lists[plan.Alternative ? "Altlevels" : "levels"];
            if (list.Contains(plan.Path)) continue;
            list.Insert(Math.Min(plan.Index, list.Count), plan.Path);
        }
        WriteLists(assets, lists);
        Console.WriteLine($"wrote {plans.Count} levels to {folder}");
    }

    /// <summary>Appends levels to one list of the level list (once each); the other lists stay as they are.</summary>
    public static void AddToList(string assets, string listName, IEnumerable<string> paths)
    {
        var lists = ReadLists(assets);
        foreach (var path in paths)
            if (!lists[listName].Contains(path)) lists[listName].Add(path);
        WriteLists(assets, lists);
    }

    static Dictionary<string, List<string>> ReadLists(string assets)
    {
        var listFile = System.IO.Path.Combine(assets, "levels", "levels.json");
        var lists = new Dictionary<string, List<string>> { ["levels"] = new(), ["Altlevels"] = new(), ["speciallevels"] = new() };
        if (File.Exists(listFile))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(listFile));
            foreach (var (name, list) in lists)
                if (doc.RootElement.TryGetProperty(name, out var items))
                    foreach (var item in items.EnumerateArray()) list.Add(item.GetString() ?? "");
        }
        return lists;
    }

    static void WriteLists(string assets, Dictionary<string, List<string>> lists)
    {
        var s = new StringBuilder();
        s.Append("{\n  \"comment\": \"The level list: ordinary levels in play order, the alternative first levels, the minigame levels.\",\n");
        int n = 0;
        foreach (var (name, list) in lists)
        {
            s.Append("  ").Append(Json.Str(name)).Append(": [");
            if (list.Count > 0) s.Append('\n').Append(string.Join(",\n", list.Select(x => "    " + Json.Str(x)))).Append("\n  ");
            s.Append(']').Append(++n < lists.Count ? ",\n" : "\n");
        }
        s.Append("}\n");
        File.WriteAllText(System.IO.Path.Combine(assets, "levels", "levels.json"), s.ToString());
    }

    /// <summary>Where the level list puts a level now (its stored level number when it is played).</summary>
    public static int ListedIndex(string assets, LevelPlan plan)
    {
        var listFile = System.IO.Path.Combine(assets, "levels", "levels.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(listFile));
        int i = 0;
        foreach (var item in doc.RootElement.GetProperty(plan.Alternative ? "Altlevels" : "levels").EnumerateArray())
        {
            if (item.GetString() == plan.Path) return i;
            i++;
        }
        return plan.Index;
    }

    /// <summary>The rear axle sits 1.6 m behind the truck's pivot.</summary>
    static Vector2 RearOf(float x, float z, float yaw) => new Vector2(x, z) - new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), MathF.Cos(yaw * MathX.Deg2Rad)) * 1.6f;

    static List<LevelBuilder> Ordinary() =>
    [
        Level00(), Level01(), Level02(), Level03(), Level04(),
        Level05(), Level06(), Level07(), Level08(), Level09(),
        Level10(), Level11(), Level12(), Level13(), Level14(),
        Level15(), Level16(), Level17(), Level18(), Level19(),
        .. Trailers(),
        .. Traffic(),
    ];

    static List<LevelBuilder> Alternative() => [Alt00(), Alt01(), Alt02()];

    /// <summary>Reverse into a bay beside a lane: drive along the lane (direction <paramref name="d"/>) past it, stop, back round in.</summary>
    static LevelBuilder ReverseIntoBay(LevelBuilder l, Vector2 d, float speed = 4.5f, float lane = 10f)
    {
        var s = l.Spot!;
        var f = s.Forward;
        var at = new Vector2(s.X, s.Z);
        var laneP = at + f * lane;
        float r = lane - 5f;
        var c = at + f * 5f + d * r;
        var arc = c + Vector2.Normalize(f - d) * r;
        return l.Go(-1, speed, laneP + d * (r + 6f), laneP + d * r, arc, s.Axis(5f), s.Axis(-1.5f));
    }

    /// <summary>The stop on the lane from which <see cref="ReverseIntoBay"/> starts.</summary>
    static Vector2 BayStop(LevelBuilder l, Vector2 d, float lane = 10f)
    {
        var s = l.Spot!;
        return new Vector2(s.X, s.Z) + s.Forward * lane + d * (lane - 5f + 6f);
    }

    /// <summary>Points turning nose first from a lane (direction <paramref name="d"/>) into a bay beside it.</summary>
    static Vector2[] TurnIntoBay(Spot s, Vector2 d, float lane = 10f)
    {
        var f = s.Forward;
        var at = new Vector2(s.X, s.Z);
        var laneP = at + f * lane;
        float r = lane - 5f;
        var c = at + f * 5f - d * r;
        return [laneP - d * (r + 4f), laneP - d * r, c + Vector2.Normalize(f + d) * r, s.Axis(5f), s.Axis(1.5f)];
    }

    // ----- the first levels: steer, then reverse -----

    static LevelBuilder Level00()
    {
        var l = new LevelBuilder("level_00", "First level: drive ahead into the spot a little to the left. No timer.")
            .Flags(waitTime: 2.5f)
            .CameraStart(new Vector3(10, 20, 40), new Vector3(-1, 0, 0))
            .Ground(0, 0, 26, 76)
            .Spawn(0, 26, 180)
            .ParkingSpot(-3, -20, 0, reverseOnly: false)
            .Cones((-6.5f, -20), (0.5f, -20), (-6.5f, -14), (0.5f, -14))
            .CoinLine(P(0, 12), P(-2, -4), 3)
            .Tree(-16, 20).Tree(-17, 4, 1.2f).Tree(16, -6).Tree(17, 14, 0.9f).Tree(-16, -26).Lamp(11, 10).Lamp(-11, -10)
            .Grass(0, 0, 90, 130);
        var s = l.Spot!;
        return l.Go(1, 9, RearOf(0, 26, 180), P(0, 14), s.Axis(9), s.Axis(1.5f));
    }

    static LevelBuilder Level01()
    {
        var l = new LevelBuilder("level_01", "Second level: shift to reverse and back straight into the spot behind. No timer.")
            .Flags(reverse: true, waitTime: 2.5f)
            .CameraStart(new Vector3(12, 18, 30), new Vector3(0, 0, 2))
            .Ground(0, 0, 26, 60)
            .Spawn(0, 12, 0)
            .ParkingSpot(0, -14, 0, reverseOnly: true)
            .Barrier(-5, -19, 90, 6).Barrier(5, -19, 90, 6)
            .CoinLine(P(0, 2), P(0, -6), 2)
            .Tree(-16, 10).Tree(16, 0, 1.2f).Tree(-17, -18).Lamp(9, -12).Building(0, -34, 16, 6, 6, "#C9B79C")
            .Grass(0, 0, 90, 120);
        var s = l.Spot!;
        return l.Go(-1, 4.5f, RearOf(0, 12, 0), P(0, 2), s.Axis(-1.5f));
    }

    static LevelBuilder Level02()
    {
        var l = new LevelBuilder("level_02", "Third level: steer round the barrier row to the spot on the far left.")
            .Flags(waitTime: 3f)
            .CameraStart(new Vector3(14, 22, 40), new Vector3(0, 0, 0))
            .Ground(0, 0, 30, 80)
            .Spawn(5, 28, 180)
            .ParkingSpot(-6, -22, 0, reverseOnly: false)
            .Barrier(5, 6, 0, 9).Barrier(-8.5f, 6, 0, 4)
            .Cones((-9.5f, -22), (-2.5f, -22))
            .CoinLine(P(4, 16), P(-3, 2), 3)
            .Tree(-19, 24).Tree(19, 12).Tree(-19, -6, 1.3f).Tree(19, -24).Lamp(12, -10)
            .Grass(0, 0, 100, 140);
        var s = l.Spot!;
        return l.Go(1, 8, RearOf(5, 28, 180), P(5, 18), P(-3, 10), P(-4.5f, 4), s.Axis(10), s.Axis(1.5f));
    }

    static LevelBuilder Level03()
    {
        var l = new LevelBuilder("level_03", "Fourth level: drive past the bay, then reverse round into it.")
            .Flags(reverse: true)
            .CameraStart(new Vector3(16, 24, 30), new Vector3(-2, 0, -4))
            .Ground(0, -2, 30, 76)
            .Spawn(1, 26, 180)
            .ParkingSpot(-9, -6, 90, reverseOnly: true)
            .Car(-9, -12, 90, "#3F6FB5").Car(-9, 0, 90, "#E0C030")
            .Barrier(12, -6, 90, 10)
            .CoinLine(P(1, 14), P(1, 2), 2)
            .Tree(-19, 20).Tree(19, 18).Tree(-19, -24).Tree(20, -20, 1.3f).Lamp(-14, 12)
            .Grass(0, 0, 100, 140);
        var s = l.Spot!;
        return l
            .Go(1, 8, RearOf(1, 26, 180), P(1, 10), P(1, -17))
            .Go(-1, 4.5f, P(1, -17), P(1, -11), P(-0.5f, -7.5f), s.Axis(5), s.Axis(-1.5f));
    }
}
