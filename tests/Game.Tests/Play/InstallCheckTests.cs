/*
 * Builds a small assets folder under the temp path, points a host at it and checks what
 * LevelCatalog says about it. The first test reads the sentence from InstallProblem for each kind
 * of broken list; the second compares Preload, which stays silent, with the load that logs a
 * broken level. Resources.Refresh follows the host's creation, so that lookups go to the new
 * folder.
 */
namespace Game.Tests.Play;

/// <summary>A broken install is refused before the window opens, in one sentence that names the folder or file at fault.</summary>
public class InstallCheckTests
{
    /// <summary>
    /// A null list writes no levels.json, an empty levelFile writes no level, and a null problem
    /// expects a sound install. The last row is one although "levels/gone" is missing: a single
    /// level that exists is enough.
    /// </summary>
    [Theory]
    [InlineData(null, "", "has no level list")]
    [InlineData("{ \"levels\": [ \"levels/level_00\", ", "", "is not valid JSON (line 1)")]
    [InlineData("[ \"levels/level_00\" ]", "", "is not a JSON object")]
    [InlineData("{ \"levels\": 3 }", "", "does not hold its levels as a list")]
    [InlineData("{ \"levels\": [] }", "", "lists no levels")]
    [InlineData("{ \"levels\": [ \"levels/level_00\", \"levels/level_01\" ] }", "", "None of the 2 levels")]
    [InlineData("{ \"levels\": [ \"levels/level_00\", \"levels/gone\" ] }", "level_00", null)]
    public void The_level_list_must_be_there_readable_and_name_a_level_that_exists(string? list, string levelFile, string? problem)
    {
        var assets = Path.Combine(Path.GetTempPath(), "truckpark-install-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        if (list is not null) File.WriteAllText(Path.Combine(assets, "levels", "levels.json"), list);
        if (levelFile.Length > 0) File.WriteAllText(Path.Combine(assets, "levels", levelFile + ".json"), "{}");
        try
        {
            using var t = new GameTestHost(o => o.AssetsPath = assets);
            Resources.Refresh();
            var said = LevelCatalog.InstallProblem();
            if (problem is null)
            {
                Assert.Null(said);
                return;
            }
            Assert.NotNull(said);
            Assert.Contains(problem, said);
            // one sentence, naming where to look
            Assert.Contains(list is null ? assets : Path.Combine(assets, "levels", "levels.json"), said);
            Assert.EndsWith(".", said);
            Assert.DoesNotContain('\n', said);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    [Fact]
    public void Reading_the_levels_ahead_says_nothing_and_the_scene_still_reports_a_broken_one_once()
    {
        var assets = Path.Combine(Path.GetTempPath(), "truckpark-install-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        File.WriteAllText(Path.Combine(assets, "levels", "levels.json"), "{ \"levels\": [ \"levels/level_00\", \"levels/broken\" ] }");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "level_00.json"), Path.Combine(assets, "levels", "level_00.json"));
        // Cut off after the property name, so the file exists but does not parse.
        File.WriteAllText(Path.Combine(assets, "levels", "broken.json"), "{ \"name\": ");
        try
        {
            using var t = new GameTestHost(o => o.AssetsPath = assets);
            Resources.Refresh();
            // Captures both reads, so the single error asserted at the end counts Preload's
            // messages too.
            using var log = EngineLog.Capture();
            LevelCatalog.Preload();
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("broken", StringComparison.Ordinal));
            var levels = LevelCatalog.Load().Levels();
            Assert.NotNull(levels[0]);
            // An unreadable level keeps its place as null, so the indexes still match the list.
            Assert.Null(levels[1]);
            Assert.Single(log.Lines, l => l.Message.Contains("broken", StringComparison.Ordinal) && l.Level == LogLevel.Error);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }
}
