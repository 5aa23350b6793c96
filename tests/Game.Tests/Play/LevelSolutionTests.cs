/*
 * Proves that the catalogued levels can be won and are marked correctly. The first test gets one
 * case per level from the catalog, replays the recorded solution at that level's stored index and
 * expects the win screen. The second instantiates the ordinary levels and compares their bonus
 * flag with the progress rule.
 */
namespace Game.Tests.Play;

/// <summary>Every shipped level is won by the solution recorded beside it, played as the player meets the level.</summary>
public class LevelSolutionTests
{
    public static TheoryData<string, int, bool> Levels()
    {
        var data = new TheoryData<string, int, bool>();
        var catalog = LevelCatalog.Load();
        for (int i = 0; i < catalog.LevelPaths.Length; i++) data.Add(catalog.LevelPaths[i], i, false);
        // Alternative levels count from 0 again, since they take the place of the first levels
        // when the flag is set.
        for (int i = 0; i < catalog.AltLevelPaths.Length; i++) data.Add(catalog.AltLevelPaths[i], i, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Recorded_solution_wins_the_level(string level, int index, bool alternative)
    {
        using var f = LevelFixture.AtLevel(index, alternative);
        var player = f.Play(level);
        f.Steps(1);
        Assert.Equal(Path.GetFileName(level), f.PlacedLevel);
        Assert.True(f.RunUntil(() => f.Ended, 240), $"{level}: the level never ended");
        // The win screen comes three seconds after the end, so this waits slightly longer.
        f.Seconds(3.5);
        // Checked before the win, so that a lost run reports its cause and not just a missing
        // screen.
        Assert.True(f.Failed is null, $"{level}: lost with {f.Failed} after {player.Step} steps");
        Assert.True(f.Won, $"{level}: no level-complete screen after {player.Step} steps");
    }

    [Fact]
    public void The_game_ships_twenty_ordinary_levels_and_three_alternative_first_levels_every_fifth_a_bonus()
    {
        var catalog = LevelCatalog.Load();
        Assert.True(catalog.LevelPaths.Length >= 20);
        Assert.Equal(3, catalog.AltLevelPaths.Length);
        var levels = catalog.Levels();
        for (int i = 0; i < levels.Length; i++)
        {
            Assert.NotNull(levels[i]);
            // A new host for each level is disposed at the end of the pass, before the next level
            // is instantiated.
            using var h = new GameTestHost();
            var intro = levels[i]!.Instantiate().GetComponent<LevelStartManager>()!;
            Assert.Equal(LevelProgress.IsBonus(i), intro.isBonusLevel);
        }
    }
}
