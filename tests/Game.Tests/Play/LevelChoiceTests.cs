/*
 * Checks how the stored settings choose the level that gets placed, and what a win writes back. A
 * test hands LevelFixture an action that stores the starting state, steps the scene, then reads
 * LevelManager, Settings and the progress strip. Three numbers must be kept apart: the stored
 * level, which may run past the end of the list; the looped index of the level placed; and the
 * number shown, which starts at 1 and leaves out the bonus levels.
 */
namespace Game.Tests.Play;

/// <summary>Which level the scene places, how progress advances, the stars and the level-progress strip.</summary>
public class LevelChoiceTests
{
    /// <summary>Road, stored state, level placed, current level (-1: the stored one).</summary>
    public static TheoryData<string, Action, string, int> Choices() => new()
    {
        { "fresh install", () => { }, "level_00", 0 },
        { "stored level", () => Settings.SetInt("Level", 7), "level_07", 7 },
        { "looped past the end", () => Settings.SetInt("Level", LevelCatalog.Load().LevelPaths.Length + 7), "level_07", -1 },
        { "replay", () => { Settings.SetInt("Level", 12); LevelManager.isReplayingLevel = true; LevelManager.currentReplayLevel = 3; }, "level_03", 12 },
        { "alternative first level", () => { Settings.SetInt("Level", 1); ABTestManager.useAlternateFirstLevels = true; }, "alt_level_01", 1 },
        { "alternative flag past the alternatives", () => { Settings.SetInt("Level", 3); ABTestManager.useAlternateFirstLevels = true; }, "level_03", 3 },
        { "minigame number out of range", () => { Settings.SetInt("Level", 6); Settings.SetInt("specialLevel", 1); Settings.SetInt("specialLevelID", 9); }, "level_06", 6 },
    };

    /// <summary>
    /// In the looped row the stored level is the list's length plus 7, which wraps round to
    /// level_07 while currentLevel keeps the large number. In the replay row level_03 is placed and
    /// currentLevel stays at the stored 12, so a replay does not move the player's progress.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_scene_places_the_chosen_level(string road, Action stored, string placed, int current)
    {
        using var f = new LevelFixture(stored);
        f.Steps(2);
        Assert.True(placed == f.PlacedLevel, $"{road}: placed {f.PlacedLevel}");
        Assert.Equal(current >= 0 ? current : Settings.GetInt("Level", -1), LevelManager.currentLevel);
        Assert.False(LevelManager.isMinigame);
        Assert.Equal(0, Settings.GetInt("specialLevel", 0)); // a minigame that cannot be placed is not retried
        Assert.NotNull(f.Intro);
    }

    [Fact]
    public void A_fresh_install_stores_level_zero_and_marks_the_star_list_filled()
    {
        using var f = new LevelFixture();
        f.Steps(1);
        Assert.True(Settings.HasKey("Level"));
        Assert.Equal(0, Settings.GetInt("Level", -1));
        Assert.Equal(1, Settings.GetInt("LevelStars.Updated", 0));
        // No level comes before level 0, so the list is stored empty; the marker checked above is
        // what tells that the filling has been done.
        Assert.Equal("{\"list\":[]}", Settings.GetString("levelStarData", ""));
    }

    [Fact]
    public void An_older_player_gets_two_or_three_stars_for_each_level_before_the_stored_one()
    {
        using var f = LevelFixture.AtLevel(3);
        f.Steps(1);
        var items = f.Manager.levelData.list;
        Assert.Equal([0, 1, 2], items.Select(i => i.levelIndex));
        // Either count is accepted, so the next line compares the saved list with the one in
        // memory to show that the same stars were stored.
        Assert.All(items, i => Assert.InRange(i.levelStars, 2, 3));
        Assert.Equal(items[1].levelStars, LevelData.Parse(Settings.GetString("levelStarData", ""))!.list[1].levelStars);
    }

    [Fact]
    public void Stars_keep_the_best_count_and_are_saved_under_the_looped_index()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", LevelCatalog.Load().LevelPaths.Length + 7));
        f.Steps(1);
        f.Manager.SaveLevelStars(3);
        // The lower count comes second on purpose: it must not replace the 3.
        f.Manager.SaveLevelStars(1);
        Assert.Equal(3, LevelManager.GetLevelStars(7));
        Assert.Equal(0, LevelManager.GetLevelStars(40));
        Assert.Contains("{\"levelIndex\":7,\"levelStars\":3}", Settings.GetString("levelStarData", ""));
    }

    [Fact]
    public void A_star_list_that_does_not_parse_is_ignored_for_this_load()
    {
        using var f = new LevelFixture(() => { Settings.SetString("levelStarData", "{not json"); Settings.SetInt("Level", 4); });
        f.Steps(1);
        // The unreadable text leaves an empty list, and the stored level 4 is placed all the same.
        Assert.Empty(f.Manager.levelData.list);
        Assert.Equal("level_04", f.PlacedLevel);
    }

    // (stored level before the win, minigames on, interval, special levels shipped) -> next load is a minigame
    [Theory]
    [InlineData(5, true, 3, 2, true)]     // new index 6: 6 mod 3 = 0
    [InlineData(4, true, 3, 2, false)]    // new index 5: the level map comes first
    [InlineData(7, true, 3, 2, false)]    // new index 8: 8 + 2 is a multiple of 5
    [InlineData(5, false, 3, 2, false)]   // minigames off
    [InlineData(5, true, 0, 2, false)]    // an interval of 0 never fires and divides nothing
    [InlineData(5, true, 3, 0, false)]    // minigames on with none shipped
    public void Winning_a_level_advances_and_decides_whether_a_minigame_comes_next(int level, bool minigames, int interval, int specials, bool special)
    {
        using var f = LevelFixture.AtLevel(level);
        f.Steps(1);
        // These are set after the scene has started, because they only have to be in place when
        // IncreaseLevel decides. The special levels are null templates, as the decision needs
        // their number and nothing is placed here.
        ABTestManager.useMinigames = minigames;
        ABTestManager.minigameInterval = interval;
        f.Manager.speciallevels = new Template?[specials];
        int progressed = 0;
        void Count() => progressed++;
        LevelManager.onProgressLevel += Count;
        try { f.Manager.IncreaseLevel(); }
        finally { LevelManager.onProgressLevel -= Count; }
        // The defaults in these reads differ from the expected values, so a key that was never
        // written fails the test instead of passing by its default.
        Assert.Equal(level + 1, Settings.GetInt("Level", -1));
        Assert.Equal(1, progressed);
        Assert.Equal(special ? 1 : 0, Settings.GetInt("specialLevel", -1));
        if (special) Assert.Equal(1, Settings.GetInt("specialLevelID", 0));
    }

    [Fact]
    public void After_a_minigame_the_level_does_not_advance_and_the_interrupted_level_comes_next()
    {
        using var f = LevelFixture.AtLevel(6);
        f.Steps(1);
        f.Manager.speciallevels = new Template?[3];
        // Set after the first step, so the scene has placed level 6 as usual and only
        // IncreaseLevel sees a won minigame. It then clears the flag and leaves the level at 6,
        // where a normal win would store 7.
        Settings.SetInt("specialLevel", 1); // the minigame before level 6 was just won
        f.Manager.IncreaseLevel();
        Assert.Equal(6, Settings.GetInt("Level", -1));
        Assert.Equal(0, Settings.GetInt("specialLevel", -1));
    }

    [Fact]
    public void The_strip_shows_the_group_of_the_looped_level_with_the_bonus_slot_and_the_group_picture()
    {
        using var f = LevelFixture.AtLevel(7);
        f.Steps(1);
        // Levels come in groups of five with the bonus level last. Index 7 has one bonus level
        // before it, at index 4, so it is number 7 - 1 = 6 counted from 0, and "LEVEL 7" in the
        // title.
        Assert.Equal(6, LevelManager.currentLevelDisplayNumber);
        var texts = f.Refs.levelProgressionText;
        var images = f.Refs.levelProgressionImages;
        Assert.Equal(["5", "6", "7", "8", "", ""], texts.Select(t => t!.Value));
        Assert.Equal(f.Manager.previousLevelColor, images[0]!.Color);
        // Slot 2 is the current one, as 7 mod 5 = 2: slots 0 and 1 lie behind it, slot 3 ahead.
        // The last two slots carry pictures, which is why their texts are empty.
        Assert.Equal(f.Manager.currentLevelColor, images[2]!.Color);
        Assert.Equal(f.Manager.nextLevelColor, images[3]!.Color);
        Assert.Equal(1.3f, images[4]!.Transform.LocalScale.X);
        Assert.Same(GamePictures.BonusLevel, images[4]!.Sprite);
        Assert.Same(GamePictures.Group(1), images[5]!.Sprite); // the second group's picture, not a blank slot
        Assert.Equal("LEVEL 7", f.Refs.levelText!.Value);
    }

    /// <summary>
    /// The number is the index plus 1, less the bonus levels before it. Index 5 has one before it,
    /// so 5 + 1 - 1 = 5; index 10 has two, at 4 and 9, so 10 + 1 - 2 = 9.
    /// </summary>
    [Theory]
    [InlineData(3, "LEVEL 4")]
    [InlineData(4, "BONUS LEVEL")]
    [InlineData(5, "LEVEL 5")] // carries on from level 4: the bonus level has no number
    [InlineData(10, "LEVEL 9")]
    public void A_bonus_level_is_titled_as_one_and_no_two_levels_share_a_number(int stored, string title)
    {
        using var f = LevelFixture.AtLevel(stored);
        f.Steps(1);
        Assert.Equal(title, f.Refs.levelText!.Value);
    }

    [Fact]
    public void A_worlds_lock_plate_names_the_number_the_hud_shows_for_its_first_level()
    {
        using var f = LevelFixture.AtLevel(5);
        f.Steps(1);
        var map = LevelMapDisplay.instance!;
        map.Refresh();
        // The second world starts at index 5, which is shown as 5, and the third at index 10,
        // shown as 9. A plate that counted the bonus levels would say 6 and 11.
        Assert.Equal("UNLOCK AT LEVEL 5", map.levelDisplays[1].infoDisplay!.levelNumber!.Value);
        Assert.Equal("LEVEL 5", f.Refs.levelText!.Value); // the bonus level has no number
        Assert.Equal("UNLOCK AT LEVEL 9", map.levelDisplays[2].infoDisplay!.levelNumber!.Value);
    }

    [Fact]
    public void A_test_level_shows_its_own_number_and_lights_its_own_strip_slot()
    {
        // testLevel counts from 1, so 8 is index 7, the same level as in the strip test above. The
        // stored level is 0, so a strip or title taken from it would show the first group.
        using var f = new LevelFixture(() => Settings.SetInt("Level", 0), testLevel: 8);
        f.Steps(1);
        Assert.Equal(6, LevelManager.currentLevelDisplayNumber);
        Assert.Equal("LEVEL 7", f.Refs.levelText!.Value);
        Assert.Equal(["5", "6", "7", "8", "", ""], f.Refs.levelProgressionText.Select(t => t!.Value));
        Assert.Equal(f.Manager.currentLevelColor, f.Refs.levelProgressionImages[2]!.Color);
        Assert.Equal(0, LevelFixture.OnDisk("Level"));
    }

    [Fact]
    public void Test_mode_plays_its_level_without_touching_the_stored_progress()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", 9), testLevel: 3);
        f.Steps(1);
        Assert.Equal("level_02", f.PlacedLevel);
        Assert.Equal(2, LevelManager.currentLevel);
        // A restart is included because it must not write the test level over the stored 9 either.
        UIManager.instance!.Restart();
        Assert.Equal(9, LevelFixture.OnDisk("Level"));
    }
}
