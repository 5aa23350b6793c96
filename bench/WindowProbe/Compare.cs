/*
 * Compares a game's frame times with those of a bare drawing probe, which is this same executable
 * started in its draw mode. In each round Run has Launch start the game and Parse read its printed
 * figures, then does the same for the probe. The game must go first because its draw counts become
 * the probe's arguments. Row and MedianOf reduce the rounds to one table. A missing game file
 * returns 2, while a failed launch or output without figures throws and ends the comparison.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace WindowProbe;

/// <summary>
/// Runs the game (driving a level's recorded solution) and the probe alternately under Xvfb, each
/// round's probe drawing as many meshes, rectangles and letters as that round's game frames did,
/// and prints the medians of the rounds with the game's figures as ratios of the probe's.
/// </summary>
static partial class Compare
{
    /// <summary>
    /// The figures of one run. The draw counts and Allocation are filled for the game only and keep
    /// their defaults for the probe.
    /// </summary>
    sealed class Figures
    {
        public double Median, P95, P99, Max, FirstFrame, PeakMiB;
        public int Meshes, Rectangles, Letters;
        public string Allocation = "";
    }

    public static int Run(string[] args)
    {
        string game = "", size = "540x960";
        int level = 1, rounds = 3, frames = 600;
        // Options are read in pairs of name and value. An unknown name is skipped along with its
        // value, and a last name without a value is ignored.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--game": game = args[i + 1]; break;
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--size": size = args[i + 1]; break;
            }
        }
        // An omitted --game leaves an empty path, which does not exist as a file, so that case
        // ends here too.
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"compare: no game at '{game}'");
            return 2;
        }
        var probe = Environment.ProcessPath!;
        var games = new List<Figures>();
        var probes = new List<Figures>();
        // the cache folder lasts across the rounds, as on a player's machine (the game keeps its
        // start-up record there), while each round's data folder is fresh, as at a first launch
        var cache = Directory.CreateTempSubdirectory("window-vs-raylib-cache.");
        for (int r = 1; r <= rounds; r++)
        {
            var scratch = Directory.CreateTempSubdirectory("window-vs-raylib.");
            try
            {
                var g = Parse(Launch(game, $"--autoplay --level {level} --frames {frames} --size {size} --stats", scratch.FullName, cache.FullName), "desktop");
                var p = Parse(Launch(probe, $"draw --meshes {g.Meshes} --rectangles {g.Rectangles} --letters {g.Letters} --frames {frames} --size {size}", scratch.FullName, cache.FullName), "probe");
                games.Add(g);
                probes.Add(p);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {r}: game median {g.Median:0.00} ms, p99 {g.P99:0.00}, worst {g.Max:0.00}, first {g.FirstFrame:0.000} s | probe median {p.Median:0.00} ms, p99 {p.P99:0.00}, worst {p.Max:0.00}, first {p.FirstFrame:0.000} s"));
            }
            finally { scratch.Delete(true); }
        }
        cache.Delete(true);

        var c = CultureInfo.InvariantCulture;
        // The heading quotes the draw counts of the last round; earlier rounds used their own.
        // This needs at least one round to have run.
        var last = games[^1];
        Console.WriteLine();
        Console.WriteLine(string.Create(c, $"level {level}, {frames} frames at {size}, median of {rounds} rounds; the probe draws {last.Meshes} meshes, {last.Rectangles} rectangles and {last.Letters} letters a frame"));
        Console.WriteLine($"{"figure",-28} {"game",10} {"raylib",10} {"ratio",7}");
        Row("median frame (ms)", games, probes, f => f.Median);
        Row("95th percentile (ms)", games, probes, f => f.P95);
        Row("99th percentile (ms)", games, probes, f => f.P99);
        Row("worst frame (ms)", games, probes, f => f.Max);
        Row("first frame (s)", games, probes, f => f.FirstFrame);
        Row("peak memory (MiB)", games, probes, f => f.PeakMiB);
        Console.WriteLine($"game allocation after the hand-over, by round: {string.Join("; ", games.Select(g => g.Allocation))}");
        return 0;
    }

    /// <summary>
    /// Takes the median of each side separately and divides the two, so the ratio need not belong
    /// to any single round. Medians of 4 ms and 2 ms print as 2.00x.
    /// </summary>
    static void Row(string name, List<Figures> games, List<Figures> probes, Func<Figures, double> pick)
    {
        double g = MedianOf(games.Select(pick)), p = MedianOf(probes.Select(pick));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-28} {g,10:0.000} {p,10:0.000} {g / p,6:0.00}x"));
    }

    /// <summary>
    /// An even count averages the two middle values: 10, 1, 3 and 2 give 2.5. An empty list gives
    /// NaN rather than an exception.
    /// </summary>
    static double MedianOf(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// Runs one program on a virtual display and returns its standard output. The timeout command
    /// ends a run after 300 seconds with a non-zero exit code, so a hang surfaces as the same
    /// exception as a failure.
    /// </summary>
    static string Launch(string program, string arguments, string scratch, string cache)
    {
        var start = new ProcessStartInfo("timeout", $"300 xvfb-run -a -s \"-screen 0 1280x1024x24\" {program} {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Both programs of a round get the same scratch data path, and all rounds share the cache
        // path.
        start.Environment["TRUCKPARK_DATA_DIR"] = Path.Combine(scratch, "data");
        start.Environment["TRUCKPARK_CACHE_DIR"] = cache;
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, a child that filled the error pipe would block, and so would this
        // process.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {arguments} exited with {process.ExitCode}: {errors.Result}");
        return output;
    }

    /// <summary>
    /// Reads the last line that starts with the program's name and ": frames", so earlier progress
    /// lines of that form do not count.
    /// </summary>
    static Figures Parse(string output, string who)
    {
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(who + ": frames", StringComparison.Ordinal))
                   ?? throw new InvalidOperationException($"no figures from {who} in:\n{output}");
        // A figure missing from the line leaves an empty group, and parsing that throws, so no
        // figure silently becomes 0.
        double Number(string pattern) => double.Parse(Regex.Match(line, pattern).Groups[1].Value, CultureInfo.InvariantCulture);
        var f = new Figures
        {
            FirstFrame = Number(@"first frame ([\d.]+) s"),
            Median = Number(@"median ([\d.]+) ms"),
            P95 = Number(@"95th percentile ([\d.]+) ms"),
            P99 = Number(@"99th percentile ([\d.]+) ms"),
            Max = Number(@"max ([\d.]+) ms"),
            PeakMiB = Number(@"peak memory ([\d.]+) MiB"),
        };
        if (who == "desktop")
        {
            var draws = DrawsLine().Match(output);
            if (!draws.Success) throw new InvalidOperationException($"no draw counts from the game in:\n{output}");
            f.Meshes = int.Parse(draws.Groups[1].Value, CultureInfo.InvariantCulture);
            f.Rectangles = int.Parse(draws.Groups[2].Value, CultureInfo.InvariantCulture);
            f.Letters = int.Parse(draws.Groups[3].Value, CultureInfo.InvariantCulture);
            // Takes the text up to the next comma as it stands. Unlike the numbers, a missing
            // phrase gives an empty string and no error.
            f.Allocation = Regex.Match(line, @"after the hand-over ([^,]+)").Groups[1].Value;
        }
        return f;
    }

    [GeneratedRegex(@"desktop draws: (\d+) meshes, (\d+) rectangles, (\d+) letters")]
    private static partial Regex DrawsLine();
}
