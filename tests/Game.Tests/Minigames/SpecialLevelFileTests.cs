/*
 * Checks what SpecialLevelFile.Parse accepts and refuses, using one small complete template and
 * variants with a single part taken out. The refusals must start with the file name passed in and
 * name the missing part. The shipped minigames are then loaded through LevelCatalog, and one of
 * them is given to LevelFile.Load to show that the two kinds of file have different requirements.
 */
namespace Game.Tests.Minigames;

/// <summary>The minigames' own check: a template that cannot be raced is refused with a message naming its file.</summary>
public class SpecialLevelFileTests
{
    /// <summary>
    /// The rows below cut pieces out by exact text, spacing included. After a reformat here a
    /// Replace could match nothing, and its row would fail because the complete template parses
    /// without an exception.
    /// </summary>
    const string Complete = """
        { "name": "TinyRace", "components": [ { "type": "DragRaceLevelManager" } ],
          "children": [
            { "name": "Ground", "components": [ { "type": "GroundArea", "Size": [20, 60] } ] },
            { "name": "Player", "tag": "Player", "components": [ { "type": "Rigidbody" }, { "type": "CollisionDetection", "isPlayer": true } ] },
            { "name": "Opponent", "components": [ { "type": "Rigidbody" }, { "type": "CollisionDetection" } ] },
            { "name": "Cam", "components": [ { "type": "Camera" } ] },
            { "name": "Line", "tag": "Finish", "components": [ { "type": "BoxCollider", "IsTrigger": true } ] }
          ] }
        """;

    /// <summary>
    /// Rows hold a label, the damaged JSON and the words expected in the message. The "no opponent"
    /// row hits only the opponent, because the player's CollisionDetection goes on with isPlayer
    /// and does not match the text. The untagged player keeps isPlayer, so the tag is required as
    /// well.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "no finish", Complete.Replace("\"tag\": \"Finish\", ", ""), "no finish" },
        { "a finish that is no trigger", Complete.Replace("\"IsTrigger\": true", "\"IsTrigger\": false"), "no finish" },
        { "no manager", Complete.Replace("{ \"type\": \"DragRaceLevelManager\" }", ""), "no manager" },
        { "player untagged", Complete.Replace("\"tag\": \"Player\", ", ""), "no player truck" },
        { "no opponent", Complete.Replace("{ \"type\": \"CollisionDetection\" }", ""), "no opponent" },
        { "no camera", Complete.Replace("{ \"type\": \"Camera\" }", ""), "no camera" },
        { "no ground", Complete.Replace("{ \"type\": \"GroundArea\", \"Size\": [20, 60] }", ""), "no ground" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_minigame_missing_what_a_race_needs_fails_naming_the_file(string what, string json, string message)
    {
        using var h = new GameTestHost();
        var e = Assert.Throws<LevelFormatException>(() => SpecialLevelFile.Parse(json, "levels/broken_race.json"));
        Assert.StartsWith("levels/broken_race.json: ", e.Message);
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void The_tug_of_war_counts_as_a_manager_and_a_complete_minigame_reads()
    {
        using var h = new GameTestHost();
        Assert.Equal("TinyRace", SpecialLevelFile.Parse(Complete, "levels/tiny_race.json").RootName);
        // Only the manager's type name is swapped, so the same ground, trucks, camera and finish
        // satisfy the check for either manager.
        Assert.Equal("TinyRace", SpecialLevelFile.Parse(Complete.Replace("DragRaceLevelManager", "SImpleCarController"), "levels/tiny_tug.json").RootName);
    }

    [Fact]
    public void The_shipped_minigames_pass_their_check_and_not_the_parking_one()
    {
        using var h = new GameTestHost();
        var catalog = LevelCatalog.Load();
        // Compares the sequence, so the order of the paths counts as well as their presence.
        Assert.Equal(MinigameFixture.All, catalog.SpecialLevelPaths);
        Assert.All(catalog.SpecialLevels(), t => Assert.NotNull(t));
        // A valid minigame fails the ordinary level check because it has no parking spot, which is
        // why the two need separate loaders.
        var parking = Assert.Throws<LevelFormatException>(() => LevelFile.Load(MinigameFixture.DragRace));
        Assert.Contains("no parking spot", parking.Message);
    }
}
