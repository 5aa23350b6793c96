using System.Text.Json;

namespace Game.Play.Minigames;

/// <summary>
/// The recorded inputs of a minigame, stored beside it ("levels/minigame_drag_race.runs"): a winning
/// and a losing one, each in runs of equal values. For a race a value is the accelerator (1 held)
/// of one physics step from the green light; for the tug of war a tap (1) in one frame from the start.
/// </summary>
public sealed class MinigameInput
{
    public readonly record struct Run(int Count, int Value);

    public string Level { get; init; } = "";
    public List<Run> Win { get; } = new();
    public List<Run> Lose { get; } = new();

    /// <summary>The value of step <paramref name="step"/> of a list of runs; past the end, 0.</summary>
    public static int At(List<Run> runs, int step)
    {
        foreach (var r in runs)
        {
            if (step < r.Count) return r.Value;
            step -= r.Count;
        }
        return 0;
    }

    public static MinigameInput Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var input = new MinigameInput { Level = root.TryGetProperty("level", out var l) ? l.GetString() ?? "" : "" };
            Read(root.GetProperty("win"), input.Win);
            Read(root.GetProperty("lose"), input.Lose);
            return input;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new LevelFormatException(source, "the minigame inputs cannot be read: " + e.Message);
        }
    }

    static void Read(JsonElement list, List<Run> into)
    {
        foreach (var run in list.EnumerateArray())
        {
            int count = run[0].GetInt32(), value = run[1].GetInt32();
            if (count <= 0 || value is < 0 or > 1) throw new FormatException($"run [{count}, {value}] is out of range");
            into.Add(new Run(count, value));
        }
    }

    /// <summary>The inputs stored beside a minigame ("levels/minigame_race" reads "levels/minigame_race.runs"), or none.</summary>
    public static MinigameInput? TryLoad(string levelPath)
    {
        var path = levelPath + ".runs";
        var text = Resources.LoadText(path);
        return text is null ? null : Parse(text, path);
    }

    /// <summary>The inputs stored beside a placed minigame's file, or none.</summary>
    public static MinigameInput? TryLoadFor(Template level)
    {
        var file = Path.ChangeExtension(level.Source, null) + ".runs.json";
        return File.Exists(file) ? Parse(File.ReadAllText(file), file) : null;
    }
}
