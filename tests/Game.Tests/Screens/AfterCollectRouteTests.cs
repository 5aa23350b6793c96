using Game.Tests.Play;

namespace Game.Tests.Screens;

/// <summary>
/// The road after a won level's collect, walked through the real screens with the mouse: every screen
/// that comes up is noted and left by its own button, until the next level loads.
/// </summary>
public class AfterCollectRouteTests
{
    public enum Stop { WorldMap, Progress, LevelMap, NewWorld }

    /// <summary>Every vehicle earned and the last tier full: nothing left to show on the progress.</summary>
    static void AllDone()
    {
        var catalog = SkinCatalog.Load();
        foreach (var v in catalog.Vehicles) Settings.SetInt(v.ID + ".currentplays", v.playsToFill);
        foreach (var tier in catalog.Tiers) Settings.SetInt(tier.ID + ".unlocked", 1);
        Settings.SetInt("MOTHERTRUCKER.Plays", 20);
    }

    /// <summary>The screen that is up, or none.</summary>
    static Stop? Showing()
    {
        if (UINewWorldUnlock.instance is { isVisible: true }) return Stop.NewWorld;
        if (UIWorldMapScreen.instance is { isVisible: true }) return Stop.WorldMap;
        if (UISilhouetteScreen.instance is { isVisible: true }) return Stop.Progress;
        if (LevelMapDisplay.instance is { levelContainer.ActiveSelf: true }) return Stop.LevelMap;
        return null;
    }

    /// <summary>Leaves the screen that is up as a player would: its button once it works.</summary>
    static void Leave(LevelFixture f, Stop stop)
    {
        switch (stop)
        {
            case Stop.WorldMap:
                var map = UIWorldMapScreen.instance!;
                Assert.True(f.RunUntil(() => map.ContinueShown, 3), "continue never came in");
                f.Click(map.continueButton!.GetComponent<Button>()!);
                break;
            case Stop.Progress:
                var progress = UISilhouetteScreen.instance!;
                f.Seconds(1.1);
                f.Click(progress.continueButton!.GetComponentInParent<Button>()!);
                break;
            case Stop.LevelMap:
                // the flight plays by itself; the new-world screen ends it
                Assert.True(f.RunUntil(() => UINewWorldUnlock.instance is { isVisible: true }, 5), "no new world was announced");
                break;
            case Stop.NewWorld:
                f.Click(UINewWorldUnlock.instance!.panel!.GetComponentInChildren<Button>()!);
                break;
        }
    }

    [Theory]
    [InlineData(3, 2, false, false, 3, new Stop[0])]                                        // a replay reloads at once
    [InlineData(3, -1, false, false, 4, new[] { Stop.Progress })]
    [InlineData(3, -1, false, true, 4, new Stop[0])]                                        // nothing left: straight on
    [InlineData(3, -1, true, false, 4, new[] { Stop.WorldMap, Stop.Progress })]
    [InlineData(3, -1, true, true, 4, new[] { Stop.WorldMap })]
    [InlineData(4, -1, false, false, 5, new[] { Stop.Progress, Stop.LevelMap, Stop.NewWorld })]
    [InlineData(4, -1, false, true, 5, new[] { Stop.LevelMap, Stop.NewWorld })]             // the skip still opens the level map
    [InlineData(4, -1, true, false, 5, new[] { Stop.WorldMap, Stop.Progress, Stop.LevelMap, Stop.NewWorld })]
    [InlineData(19, -1, false, false, 20, new[] { Stop.Progress })]                         // a fifth level where no world opens
    public void Each_way_on_after_collect_passes_its_screens_to_the_next_level(int stored, int replay, bool mapFlag, bool allDone, int storedAfter, Stop[] route)
    {
        using var won = new WonLevel(stored, beforeStart: () =>
        {
            FakeRemoteConfig.Bind(("SHOW_MAP_AFTER_LEVEL", mapFlag ? "true" : "false"));
            if (allDone) AllDone();
            if (replay >= 0)
            {
                LevelManager.currentReplayLevel = replay;
                LevelManager.isReplayingLevel = true;
            }
        });
        var f = won.Fixture;
        var screen = won.PlayToCollect();
        Assert.Equal(mapFlag, ABTestManager.showMapAfterLevel);
        var before = f.Manager;
        f.Click(screen.Skip_Button!.GetComponent<Button>()!);
        Assert.False(screen.isVisible);

        var seen = new List<Stop>();
        for (int guard = 0; guard < 8; guard++)
        {
            Assert.True(f.Game.RunUntil(() => Showing() is not null || LevelManager.instance != before, 5), $"stuck after {string.Join(", ", seen)}");
            if (LevelManager.instance != before) break;
            var stop = Showing()!.Value;
            seen.Add(stop);
            // the HUD stays off behind every full-screen step but the world map
            if (stop != Stop.WorldMap) Assert.False(UiHud.instance!.GameObject.ActiveSelf);
            Leave(f, stop);
            // a screen may take its hide animation's time to go
            Assert.True(f.Game.RunUntil(() => Showing() != stop || LevelManager.instance != before, 3), $"{stop} stayed up");
        }
        Assert.Equal(route, seen);
        Assert.True(won.RunToNextScene(before));
        Assert.Equal(storedAfter, Settings.GetInt("Level", -1));
        Assert.Equal(storedAfter, LevelManager.currentLevel);
        Assert.False(LevelManager.isReplayingLevel);
    }

    [Fact]
    public void Two_won_levels_in_a_row_fill_the_progress_and_the_level_map_opens_a_world_into_the_next_level()
    {
        // level 3 is won, then the bonus level 4 (played by video), which opens the second world
        using var won = new WonLevel(3);
        var f = won.Fixture;
        var pickup = VehicleUnlockManager.GetData("PICKUP")!;
        Assert.Equal(0, pickup.currentPlays);

        var before = f.Manager;
        f.Click(won.PlayToCollect().Skip_Button!.GetComponent<Button>()!);
        Assert.True(f.Game.RunUntil(() => UISilhouetteScreen.instance is { isVisible: true }, 5));
        Leave(f, Stop.Progress);
        Assert.True(won.RunToNextScene(before));
        Assert.Equal(1, pickup.currentPlays);
        Assert.True(UiHud.instance!.GameObject.ActiveSelf);

        // level 4 asks for a rating as it loads; the player puts it off first
        before = f.Manager;
        var rating = UIRatingScreen.instance!;
        Assert.True(rating.isVisible);
        f.Click(rating.laterButton!);
        Assert.True(f.RunUntil(() => !rating.isVisible, 2));
        int coins = Settings.GetInt("Coin", 0);
        f.Click(won.PlayToCollect().Skip_Button!.GetComponent<Button>()!);
        Assert.Equal(5, LevelProgress.Stored);
        Assert.True(Settings.GetInt("Coin", 0) > coins);
        Assert.True(f.Game.RunUntil(() => UISilhouetteScreen.instance is { isVisible: true }, 5));
        Assert.Equal(2, pickup.currentPlays);
        Leave(f, Stop.Progress);
        var map = LevelMapDisplay.instance!;
        Assert.True(map.levelContainer!.ActiveSelf);
        Assert.Same(map.cam, Camera.Drawing);
        Assert.Equal("DUSTY DESERT", LevelMapDisplay.lastDisplay!.infoDisplay!.title!.Value);
        Leave(f, Stop.LevelMap);
        Leave(f, Stop.NewWorld);
        Assert.True(won.RunToNextScene(before));

        // the next level is played with the HUD back and the level's own camera
        Assert.Equal(5, LevelManager.currentLevel);
        Assert.True(UiHud.instance!.GameObject.ActiveSelf);
        Assert.NotSame(LevelMapDisplay.instance!.cam, Camera.Drawing);
        Assert.True(f.RunToControl());
    }
}
