using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Play.Level;

/// <summary>
/// A recorded way through a level: the steering (-1..1) and gear (1 drive, 0 neutral, -1 reverse)
/// for every physics step from the moment the intro hands over control, stored in runs of equal
/// steps beside the level ("levels/level_00.solution"). Every shipped level has one that wins it.
/// </summary>
public sealed class LevelSolution
{
    public readonly record struct Run(int Steps, float Steer, int Gear);

    public string Level { get; init; } = "";
    public List<Run> Runs { get; } = new();

    /// <summary>Physics steps the recording took from the hand-over to the win.</summary>
    public int StepsToWin { get; set; }

    public int StepCount
    {
        get
        {
            int n = 0;
            foreach (var r in Runs) n += r.Steps;
            return n;
        }
    }

    /// <summary>Steering is kept to hundredths, so what is replayed is exactly what was recorded.</summary>
    public static float Quantize(float steer)
    {
        float q = MathF.Round(Math.Clamp(steer, -1f, 1f) * 100f) / 100f;
        return q == 0f ? 0f : q; // never a negative zero
    }

    public void Add(float steer, int gear)
    {
        steer = Quantize(steer);
        int last = Runs.Count - 1;
        if (last >= 0 && Runs[last].Steer == steer && Runs[last].Gear == gear) Runs[last] = Runs[last] with { Steps = Runs[last].Steps + 1 };
        else Runs.Add(new Run(1, steer, gear));
    }

    /// <summary>The input of step <paramref name="step"/>; past the end the truck stands in neutral.</summary>
    public (float Steer, int Gear) At(int step, ref int runIndex, ref int runStart)
    {
        while (runIndex < Runs.Count && step >= runStart + Runs[runIndex].Steps)
        {
            runStart += Runs[runIndex].Steps;
            runIndex++;
        }
        return runIndex < Runs.Count ? (Runs[runIndex].Steer, Runs[runIndex].Gear) : (0f, 0);
    }

    public string ToJson()
    {
        var s = new StringBuilder();
        s.Append("{\n  \"level\": \"").Append(Level).Append("\",\n  \"stepsToWin\": ")
         .Append(StepsToWin.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"runs\": [");
        for (int i = 0; i < Runs.Count; i++)
        {
            s.Append(i % 6 == 0 ? "\n    " : " ");
            var r = Runs[i];
            s.Append('[').Append(r.Steps.ToString(CultureInfo.InvariantCulture)).Append(", ")
             .Append(r.Steer.ToString("0.##", CultureInfo.InvariantCulture)).Append(", ")
             .Append(r.Gear.ToString(CultureInfo.InvariantCulture)).Append(']');
            if (i < Runs.Count - 1) s.Append(',');
        }
        return s.Append("\n  ]\n}\n").ToString();
    }

    public static LevelSolution Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var solution = new LevelSolution
            {
                Level = root.TryGetProperty("level", out var l) ? l.GetString() ?? "" : "",
                StepsToWin = root.TryGetProperty("stepsToWin", out var w) ? w.GetInt32() : 0,
            };
            foreach (var run in root.GetProperty("runs").EnumerateArray())
            {
                int steps = run[0].GetInt32();
                float steer = run[1].GetSingle();
                int gear = run[2].GetInt32();
                if (steps <= 0 || gear is < -1 or > 1 || steer is < -1f or > 1f)
                    throw new FormatException($"run [{steps}, {steer}, {gear}] is out of range");
                solution.Runs.Add(new Run(steps, steer, gear));
            }
            return solution;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new LevelFormatException(source, "the solution cannot be read: " + e.Message);
        }
    }

    /// <summary>The solution stored beside a placed level's file, or none.</summary>
    public static LevelSolution? TryLoadFor(Template level)
    {
        var file = Path.ChangeExtension(level.Source, null) + ".solution.json";
        if (!File.Exists(file)) return null;
        return Parse(File.ReadAllText(file), file);
    }

    /// <summary>The solution stored beside a level ("levels/level_00" reads "levels/level_00.solution"), or none.</summary>
    public static LevelSolution? TryLoad(string levelPath)
    {
        var path = levelPath + ".solution";
        var text = Resources.LoadText(path);
        return text is null ? null : Parse(text, path);
    }
}
