/*
 * Feeds level files to the loader and checks both what it refuses and how the game carries on. The
 * parsing tests start from one small complete level and damage it by text replacement, one fault
 * per case, expecting an error that begins with the file name. The last test goes through the
 * whole game instead: it copies the assets to a temporary folder, breaks one level there and
 * starts the gameplay scene on it.
 */
namespace Game.Tests.Play;

/// <summary>The checked loader: a level that cannot be played is refused with a message naming its file.</summary>
public class LevelFileTests
{
    /// <summary>
    /// The broken cases cut exact fragments out of this text. String.Replace returns the text
    /// unchanged when it finds no match, so a change of spacing or field order here must be
    /// repeated in those cases.
    /// </summary>
    const string Complete = """
        { "name": "Tiny", "components": [ { "type": "LevelStartManager" } ],
          "children": [
            { "name": "Ground", "components": [ { "type": "GroundArea", "Size": [20, 20] } ] },
            { "name": "Spawn", "components": [ { "type": "PlayerSpawnManager", "vehicleToSpawn": "vehicles/truck", "spawnPosition": { "ref": "Spawn" } } ] },
            { "name": "Spot", "tag": "Finish", "components": [ { "type": "BoxCollider", "IsTrigger": true }, { "type": "WinTrigger" } ] }
          ] }
        """;

    /// <summary>
    /// Each row holds a label, the damaged JSON and a part of the expected message. Where a
    /// component's type is swapped, its fields are removed too, because an unknown field is an
    /// error of its own and could hide the one being tested.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "no spot", Complete.Replace("\"tag\": \"Finish\", ", ""), "no parking spot" },
        { "no spawn", Complete.Replace("PlayerSpawnManager", "LevelBasedObject").Replace(", \"vehicleToSpawn\": \"vehicles/truck\", \"spawnPosition\": { \"ref\": \"Spawn\" }", ""), "no spawn point" },
        { "spawn without point", Complete.Replace(", \"spawnPosition\": { \"ref\": \"Spawn\" }", ""), "no spawnPosition" },
        { "no ground", Complete.Replace("{ \"type\": \"GroundArea\", \"Size\": [20, 20] }", ""), "no ground" },
        { "no intro", Complete.Replace("{ \"type\": \"LevelStartManager\" }", ""), "no intro" },
        { "unknown field", Complete.Replace("\"Size\": [20, 20]", "\"Sise\": [20, 20]"), "GroundArea has no field 'Sise'" },
        { "not JSON", "{ \"name\": ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_missing_what_play_needs_fails_naming_the_file(string what, string json, string message)
    {
        using var h = new GameTestHost();
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(json, "levels/broken.json"));
        Assert.StartsWith("levels/broken.json: ", e.Message);
        // The label is put into the failure text so that a failing row can be told from the
        // others.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_complete_level_reads()
    {
        using var h = new GameTestHost();
        Assert.Equal("Tiny", LevelFile.Parse(Complete, "levels/tiny.json").RootName);
    }

    [Fact]
    public void A_broken_level_in_the_list_is_logged_and_the_next_playable_level_is_played_with_progress_kept()
    {
        // A fresh GUID gives each run its own folder, so runs at the same time don't share files.
        var assets = Path.Combine(Path.GetTempPath(), "truckpark-level-files", Guid.NewGuid().ToString("N"));
        try
        {
            // a copy of the game's assets with level 1 broken
            CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
            var broken = Path.Combine(assets, "levels", "level_01.json");
            File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"GroundArea\"", "\"LevelBasedObject\"").Replace("\"Size\": [26, 60]", "\"levelsToShow\": []"));
            using var log = EngineLog.Capture();
            using var game = new GameTestHost(o =>
            {
                o.AssetsPath = assets;
                o.Scenes.Add(GameplayScene.Definition());
                // Progress is stored before the first scene is built, so the manager meets the
                // broken level first.
                o.BeforeFirstScene = _ => Settings.SetInt("Level", 1);
                o.StartScene = 0;
            });
            Resources.Refresh();
            game.Step(2);
            Assert.True(log.Contains("level_01.json: the level has no ground", LogLevel.Error));
            Assert.Equal("level_02", Path.GetFileNameWithoutExtension(LevelManager.instance!.PlacedTemplate!.Source));
            // Level_02 is on screen, yet the stored and current level both stay at 1: skipping a
            // broken file does not count as progress.
            Assert.Equal(1, Settings.GetInt("Level", -1));
            Assert.Equal(1, LevelManager.currentLevel);
        }
        finally
        {
            // The host and the log capture are declared inside the try block, so they are already
            // disposed when this runs and the copy is deleted.
            Resources.Refresh();
            try { Directory.Delete(assets, recursive: true); } catch (IOException) { }
        }
    }

    static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. GetDirectories leaves out the
        // root itself, which is why the target root is created separately.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
