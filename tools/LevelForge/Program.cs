using LevelForge;

// Writes the game's level files from their plans, records a winning solution for each by driving
// its route on the headless game, and replays solutions to check them.
//   dotnet run --project tools/LevelForge -- forge              write the trailer trucks, assets/levels/*.json and the level list
//   dotnet run --project tools/LevelForge -- minigames          write only the minigame levels and their inputs
//   dotnet run --project tools/LevelForge -- record [name...]   record solutions (all levels, or the named ones)
//   dotnet run --project tools/LevelForge -- check [name...]    replay the stored solutions (side by side) and check the ground
//   (replay [name...] is one share of a check, replayed in one process)
// Forging and checking also check that every surface drawn at road height has ground under it.
//   dotnet run -c Release --project tools/LevelForge -- bench [name...]   headless frames per second of replays
//   dotnet run -c Release --project tools/LevelForge -- guide-bench       the cost of rebuilding a full reverse line

var repo = Repo.Find();
var assets = Path.Combine(repo, "assets");
var command = args.Length > 0 ? args[0] : "help";
var names = args.Skip(1).ToHashSet(StringComparer.Ordinal);
var plans = Levels.All();
IEnumerable<LevelPlan> chosen = names.Count == 0 ? plans : plans.Where(s => names.Contains(s.Builder.Name));

switch (command)
{
    case "forge":
        Forge.Write(assets, plans);
        return CheckSurfaces(assets, plans) ? 0 : 1;
    case "minigames":
        Minigames.Write(assets);
        return 0;
    case "record":
    {
        int failed = 0;
        foreach (var plan in chosen)
        {
            var result = Recorder.Record(assets, plan);
            Console.WriteLine($"{plan.Builder.Name,-12} {result}");
            if (!result.Won) failed++;
        }
        return failed == 0 ? 0 : 1;
    }
    case "check":
    {
        // the game keeps its state in statics, so levels replay side by side in processes of their own,
        // each taking a share of the levels; the check keeps its length as levels are added
        var list = chosen.ToList();
        int failed = 0;
        foreach (var (output, failures) in ParallelReplays.Run(list.Select(p => p.Builder.Name).ToList()))
        {
            Console.Write(output);
            failed += failures;
        }
        return failed == 0 && CheckSurfaces(assets, list) ? 0 : 1;
    }
    case "replay":
    {
        // one share of a check: replays in this process, one after the other; the exit code is the number lost
        int failed = 0;
        foreach (var plan in chosen)
        {
            var result = Recorder.Replay(assets, plan);
            Console.WriteLine($"{plan.Builder.Name,-12} {result}");
            if (!result.Won) failed++;
        }
        return failed;
    }
    case "bench":
    {
        // two rounds over every chosen level warm the JIT; then the median of seven replays of each
        var list = chosen.ToList();
        for (int round = 0; round < 2; round++) foreach (var plan in list) Recorder.Replay(assets, plan);
        var fps = new List<double>();
        foreach (var plan in list)
        {
            var runs = Enumerable.Range(0, 7).Select(_ => Recorder.Replay(assets, plan).FramesPerSecond).Order().ToArray();
            fps.Add(runs[3]);
            Console.WriteLine($"{plan.Builder.Name,-12} {runs[3],8:0} frames/s");
        }
        if (fps.Count > 1) Console.WriteLine($"{"median",-12} {fps.Order().ElementAt(fps.Count / 2),8:0} frames/s");
        return 0;
    }
    case "guide-bench":
        GuideBench.Run(assets);
        return 0;
    default:
        Console.WriteLine("usage: LevelForge forge | record [level...] | check [level...] | bench [level...] | guide-bench");
        return command == "help" ? 0 : 2;
}

// what looks drivable must be drivable: a surface at road height without ground under it is an error
static bool CheckSurfaces(string assets, IEnumerable<LevelPlan> plans)
{
    bool sound = true;
    foreach (var plan in plans)
        foreach (var problem in Recorder.Surfaces(assets, plan))
        {
            Console.WriteLine($"{plan.Builder.Name,-12} {problem}");
            sound = false;
        }
    if (sound) Console.WriteLine("every surface at road height has ground under it");
    return sound;
}

static class Repo
{
    public static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TruckPark.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TruckPark.sln"))) return d.FullName;
        throw new InvalidOperationException("run inside the repository (TruckPark.sln not found)");
    }
}
