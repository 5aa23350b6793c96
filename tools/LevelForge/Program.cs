using LevelForge;

// Writes the game's level files from their plans, records a winning solution for each by driving
// its route on the headless game, and replays solutions to check them.
//   dotnet run --project tools/LevelForge -- forge              write assets/levels/*.json and the level list
//   dotnet run --project tools/LevelForge -- record [name...]   record solutions (all levels, or the named ones)
//   dotnet run --project tools/LevelForge -- check [name...]    replay the stored solutions

var repo = Repo.Find();
var assets = Path.Combine(repo, "assets");
var command = args.Length > 0 ? args[0] : "help";
var names = args.Skip(1).ToHashSet(StringComparer.Ordinal);
var plans = Levels.All();
IEnumerable<LevelPlan> chosen = names.Count == 0 ? plans : plans.Where(s => names.Contains(s.Builder.Name));

switch (command)
{
    case "forge":
        TrailerTrucks.Write(assets);
        Levels.Write(assets, plans);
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
        int failed = 0;
        foreach (var plan in chosen)
        {
            var result = Recorder.Replay(assets, plan);
            Console.WriteLine($"{plan.Builder.Name,-12} {result}");
            if (!result.Won) failed++;
        }
        return failed == 0 ? 0 : 1;
    }
    default:
        Console.WriteLine("usage: LevelForge forge | record [level...] | check [level...]");
        return command == "help" ? 0 : 2;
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
