/*
 * Checks the level-complete screen: its score breakdown, the plain and tripled collect, the route
 * taken afterwards, and its behaviour when the score fails. The tests on a played level use
 * WonLevel, which drives to the win, then collect and compare the stored coins and level with
 * values read just before. The last step of a route is a new level manager, so the old one is
 * remembered before collecting. The error and layout tests skip the level and build the screen on
 * a bare canvas.
 */
using System.Numerics;
using Platform.Mediation;

namespace Game.Tests.Screens;

public class LevelCompleteTests
{
    /// <summary>Presses a button with the mouse, as a player would.</summary>
    static void Click(HeadlessHost host, Button button)
    {
        // Pointer, press and release each get a step of their own, so the game sees the pointer
        // over the button first and then a press and a release in separate frames.
        host.Input.SetPointer(((RectTransform)button.Transform).ScreenCenter);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step();
        host.Input.SetButton(0, false);
        host.Step();
    }

    /// <summary>
    /// The plain collect is the Button component on the transform named Skip_Button.
    /// </summary>
    static Button CollectButton(UILevelComplete s) => s.Skip_Button!.GetComponent<Button>()!;

    [Fact]
    public void Level_zero_is_played_to_its_screen_typed_out_collected_and_level_one_follows()
    {
        using var won = new WonLevel(0);
        var f = won.Fixture;
        Assert.True(f.RunToControl());
        var steerHint = UIFirstTimeUserExperience.instance!.panel!;
        Assert.True(steerHint.ActiveInHierarchy); // the driver never touches the wheel, so the hint stays up while driving
        Ads.timeFromLastInterstitial = 60; // pacing would allow one: only the first-level rule keeps it away
        Assert.True(f.RunUntil(() => f.Won, 90));
        Assert.False(steerHint.ActiveInHierarchy); // but not over the level-complete screen
        var screen = won.Screen;
        var breakdown = screen.ScoreBreakDown!;

        // the breakdown is typed a character at a time, then the total scales in and counts up
        var seen = new List<string>();
        Assert.True(f.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != breakdown.Value) seen.Add(breakdown.Value);
            return screen.rewardAmount!.Value.Length > 0;
        }, 10));
        var full = LevelScoreTracker.GetScoreNow().GetFullString();
        Assert.Equal(full, seen[^1]);
        // More than half as many texts as characters: 40 characters need at least 21. That lets a
        // slow step add two, but fails if the text appears in a few blocks.
        Assert.True(seen.Count > full.Length / 2, $"typed in {seen.Count} steps");
        // Every text must begin with the one before it, so characters are only added and none are
        // rewritten.
        for (int i = 1; i < seen.Count; i++) Assert.StartsWith(seen[i - 1], seen[i]);
        Assert.Equal(Vector3.One, screen.totalText!.LocalScale);
        Assert.Equal(200, screen.TS); // finishing and all three lives; level 0 has no time limit
        // The collect button is still scaled to nothing while the total counts up, so it cannot be
        // seen before the count is done.
        Assert.Equal(Vector3.Zero, screen.Skip_Button!.LocalScale);

        Assert.True(f.RunUntil(() => screen.rewardAmount!.Value == "200", 3));
        Assert.True(f.RunUntil(() => screen.Skip_Button.LocalScale == Vector3.One, 5));
        // The tripled collect is at full size by the time the plain one is.
        Assert.Equal(Vector3.One, screen.RV_Button!.LocalScale);
        Assert.All(screen.stars, s => Assert.Equal(Color.White, s.Color));
        Assert.Equal(3, LevelManager.GetLevelStars(0));
        Assert.False(screen.reversePrompt!.ActiveSelf);
        Assert.Equal(315f, screen.Skip_Button.AnchoredPosition.Y);

        var before = f.Manager;
        int picked = Settings.GetInt("Coin", 0); // coins picked up on the way
        Click(f.Host, CollectButton(screen));
        Assert.Equal(0, Ads.interstitialChances); // not even asked after the first level
        Assert.Equal(0, won.Sdk.Journal.Count("ShowInterstitial"));
        Assert.True(won.ContinuePastUnlockProgress());
        Assert.True(won.RunToNextScene(before));
        Assert.Equal(1, LevelManager.currentLevel);
        Assert.Equal(1, Settings.GetInt("Level", -1));
        Assert.Equal(picked + 200, Settings.GetInt("Coin", -1));

        // level one: the coins are shown, and its collect asks for an interstitial, which the stand-in shows
        Assert.True(f.RunToControl());
        // The expected text comes from the same formatter, so this checks the amount carried over
        // from level zero and not the format.
        Assert.Equal(CoinsManager.Format(picked + 200, 2, true), UIManager.instance!.uiRefs!.coinsText!.Value);
        Ads.timeFromLastInterstitial = 60;
        Assert.True(f.RunUntil(() => f.Won, 90));
        Assert.True(f.RunUntil(() => won.Screen.Skip_Button!.LocalScale.X == 1f, 20));
        int ts = won.Screen.TS;
        // Both are read anew. The manager from level zero is already gone and could not mark this
        // scene change, and picked must include the coins gathered in level one.
        before = f.Manager;
        picked = Settings.GetInt("Coin", 0);
        Click(f.Host, CollectButton(won.Screen));
        // The coins are stored within the click itself, without waiting for the interstitial to
        // close.
        Assert.Equal(picked + ts, Settings.GetInt("Coin", -1));
        Assert.Equal(1, won.Sdk.Journal.Count("ShowInterstitial"));
        Assert.True(f.Game.RunUntil(() => won.Sdk.Card is { Format: AdFormat.Interstitial }));
        Assert.True(won.ContinuePastUnlockProgress());
        Assert.True(won.RunToNextScene(before));
        Assert.Equal(2, Settings.GetInt("Level", -1));
    }

    /// <summary>
    /// How the video behind the tripled collect can end: watched through, closed early, or not
    /// loaded.
    /// </summary>
    public enum Video { Watched, Cancelled, Unavailable }

    [Theory]
    [InlineData(Video.Watched)]
    [InlineData(Video.Cancelled)]
    [InlineData(Video.Unavailable)]
    public void Collect_x3_pays_triple_only_for_a_watched_video(Video video)
    {
        using var won = new WonLevel(1, s =>
        {
            if (video == Video.Unavailable) s.DefaultRewardedLoad = LoadOutcome.NoFill;
            s.QueueShows(video == Video.Watched ? ShowOutcome.Watched : ShowOutcome.ClosedEarly);
        });
        var f = won.Fixture;
        var screen = won.PlayToCollect();
        int ts = screen.TS;
        // With a score of zero, paying nothing, once or three times would look the same and the
        // checks below would prove nothing.
        Assert.True(ts > 0);
        var x3 = screen.RVButton!;
        if (video == Video.Unavailable) Assert.False(x3.Interactable);
        else Assert.True(f.Game.RunUntil(() => x3.Interactable));

        var before = f.Manager;
        int picked = Settings.GetInt("Coin", 0);
        // Called directly, so the handler also runs in the unavailable case, where the button
        // cannot be pressed.
        screen.OnClickCollectx3();
        if (video == Video.Watched)
        {
            Assert.True(won.ContinuePastUnlockProgress());
            Assert.True(won.RunToNextScene(before));
            // Three times the score in total, not three on top of one: 40 coins and a score of 200
            // give 640.
            Assert.Equal(picked + 3 * ts, Settings.GetInt("Coin", -1));
            Assert.Equal(2, Settings.GetInt("Level", -1));
            // A watched video is not followed by an interstitial as well.
            Assert.Equal(0, won.Sdk.Journal.Count("ShowInterstitial"));
            return;
        }

        // nothing granted; the screen stays, polls the video again and can still be collected
        Assert.True(f.Game.RunUntil(() => won.Sdk.Card is null, 5));
        // Leaves time for a late payout or scene change before checking that neither came.
        f.Steps(90);
        Assert.Equal(picked, Settings.GetInt("Coin", 0));
        Assert.True(screen.isVisible);
        Assert.Same(before, LevelManager.instance);
        if (video == Video.Cancelled) Assert.True(f.Game.RunUntil(() => x3.Interactable));
        else Assert.False(x3.Interactable);
        // The refused video must not use up the reward: the plain collect still pays the score
        // once and leads on.
        screen.OnClickCollect();
        Assert.Equal(picked + ts, Settings.GetInt("Coin", -1));
        Assert.True(won.ContinuePastUnlockProgress());
        Assert.True(won.RunToNextScene(before));
    }

    /// <summary>
    /// Where the player goes after collecting: back to the stored level, through the world map,
    /// straight on, or through the map of worlds.
    /// </summary>
    public enum Route { Replay, WorldMap, NextLevel, LevelMap }

    /// <summary>
    /// After the route come the stored level, the replayed level or -1 for none, and the level
    /// stored afterwards. A normal win stores one more, 3 to 4, while a replay leaves the 3 alone.
    /// </summary>
    [Theory]
    [InlineData(Route.Replay, 3, 2, 3)]      // replaying level 2 from level 3: back to level 3, not advanced
    [InlineData(Route.WorldMap, 3, -1, 4)]
    [InlineData(Route.NextLevel, 3, -1, 4)]
    [InlineData(Route.LevelMap, 4, -1, 5)]   // the stored level becomes a multiple of five
    public void After_collect_the_player_goes_on_by_replay_remote_flag_and_stored_level(Route route, int stored, int replay, int storedAfter)
    {
        using var won = new WonLevel(stored, beforeStart: () =>
        {
            if (replay >= 0)
            {
                // The replay state is static and has to be in place before the scene starts, so
                // that level 2 is loaded instead of the stored 3.
                LevelManager.currentReplayLevel = replay;
                LevelManager.isReplayingLevel = true;
            }
        });
        try
        {
            ABTestManager.showMapAfterLevel = route == Route.WorldMap;
            var f = won.Fixture;
            var screen = won.PlayToCollect();
            ABTestManager.showMapAfterLevel = route == Route.WorldMap; // the A/B object woke with its own value
            var before = f.Manager;
            screen.OnClickCollect();
            Assert.False(screen.isVisible);
            // Collecting clears the replay flag itself, before the next scene loads.
            Assert.False(LevelManager.isReplayingLevel);
            Assert.Equal(storedAfter, Settings.GetInt("Level", -1));
            f.Steps(3);
            switch (route)
            {
                case Route.Replay:
                case Route.NextLevel:
                    // A replay advances nothing, so its route has no unlock progress to continue
                    // past.
                    if (route == Route.NextLevel) Assert.True(won.ContinuePastUnlockProgress());
                    Assert.True(won.RunToNextScene(before));
                    Assert.Equal(storedAfter, LevelManager.currentLevel);
                    break;
                case Route.WorldMap:
                    Assert.Same(before, LevelManager.instance);
                    Assert.True(UIWorldMapScreen.instance!.isVisible);
                    UIWorldMapScreen.instance.OnClickContinue(); // on to the unlock progress, then the next level
                    Assert.True(won.ContinuePastUnlockProgress());
                    Assert.True(won.RunToNextScene(before));
                    break;
                case Route.LevelMap:
                    Assert.True(won.ContinuePastUnlockProgress());
                    // Continuing past the unlock progress opens the map here and does not load a
                    // level, so the manager is still the old one.
                    Assert.Same(before, LevelManager.instance);
                    var map = LevelMapDisplay.instance!;
                    Assert.True(map.levelContainer!.ActiveSelf); // level 5 opens the second world
                    Assert.False(UiHud.instance!.GameObject.ActiveSelf);
                    // Long enough for the map's flight and unlocking, after which the new-world
                    // screen is up; its button loads the next level.
                    f.Seconds(4.2);
                    var newWorld = UINewWorldUnlock.instance!;
                    Assert.True(newWorld.isVisible);
                    f.Click(newWorld.panel!.GetComponentInChildren<Button>()!);
                    Assert.True(won.RunToNextScene(before));
                    break;
            }
        }
        finally { ABTestManager.showMapAfterLevel = false; }
    }

    /// <summary>A screen whose score cannot be read.</summary>
    sealed class BrokenScoreScreen : UILevelComplete
    {
        /// <summary>
        /// Replaces just the reading of the score; the rest is the normal screen, so its own error
        /// handling is what gets tested.
        /// </summary>
        protected override ScoreBreakDown ReadScore() => throw new InvalidOperationException("no score");
    }

    [Fact]
    public void A_failing_breakdown_is_logged_and_the_collect_buttons_are_shown_anyway()
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var screen = LevelEndLayout.LevelComplete<BrokenScoreScreen>(canvas.Transform);
        t.Step();
        screen.Show();
        t.Step();
        // Completed and not faulted means the exception was caught and logged inside the task, not
        // left for a caller to observe.
        Assert.True(screen.BreakdownTask!.IsCompleted);
        Assert.False(screen.BreakdownTask.IsFaulted);
        Assert.True(log.Contains("The score breakdown failed", LogLevel.Error));
        // Both buttons are at full size after one step, so a player is not stuck on a screen
        // without a way on.
        Assert.Equal(Vector3.One, screen.Skip_Button!.LocalScale);
        Assert.Equal(Vector3.One, screen.RV_Button!.LocalScale);
        Assert.True(screen.isVisible);
    }


    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_collect_buttons_and_the_reverse_prompt_keep_a_finger_apart(bool alternatePlacement)
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The failing score serves the layout check too: without typing or counting, the buttons
        // reach full size at once and their rectangles can be measured.
        var screen = LevelEndLayout.LevelComplete<BrokenScoreScreen>(canvas.Transform);
        ABTestManager.useAlternateButtonPlacements = alternatePlacement;
        t.Step();
        screen.Show();
        t.Step();
        // Switched on by hand, since this checks the space kept for the prompt and not when it
        // appears. The next step lets the layout take it in.
        screen.reversePrompt!.SetActive(true);
        t.Step();
        var x3 = UiRects.OnCanvas(screen.RV_Button!);
        var collect = UiRects.OnCanvas(screen.Skip_Button!);
        var prompt = UiRects.OnCanvas(screen.reversePrompt.Transform);
        var total = UiRects.OnCanvas(screen.totalText!);
        // Full distance between the two buttons, half of it around the text. If the tripled
        // collect ends at 500, the plain one must start at 524 or later, and a prompt ending at
        // 400 allows the tripled one from 412.
        const float finger = 24f;
        // screen y grows downwards: each block starts below the end of the one above it
        Assert.True(collect.YMin - x3.YMax >= finger, $"collect x3 ends at {x3.YMax}, collect starts at {collect.YMin}");
        Assert.True(x3.YMin - prompt.YMax >= finger / 2, $"the prompt ends at {prompt.YMax}, collect x3 starts at {x3.YMin}");
        Assert.True(prompt.YMin - total.YMax >= finger / 2, $"the total ends at {total.YMax}, the prompt starts at {prompt.YMin}");
    }

    [Fact]
    public void A_won_minigame_writes_no_stars_for_the_level_it_interrupted()
    {
        using var won = new WonLevel(3, beforeStart: () => Settings.SetInt("LevelStars.Updated", 1));
        var f = won.Fixture;
        Assert.True(f.RunToControl());
        // Set after the level has loaded, so that a normal level 3 is driven but its win is scored
        // as a minigame.
        LevelManager.isMinigame = true;
        // The raw stored text is kept and compared at the end, so a change to any level's stars
        // would show, not just to this one's.
        var stored = Settings.GetString("levelStarData", "");
        Assert.True(f.RunUntil(() => f.Won, 90));
        Assert.True(f.RunUntil(() => won.Screen.TS > 0, 5));
        Assert.Equal(1700, won.Screen.TS);
        // The stars still light up on the screen; it is the storing that must not happen.
        Assert.All(won.Screen.stars, s => Assert.Equal(Color.White, s.Color));
        Assert.Equal(stored, Settings.GetString("levelStarData", ""));
    }
}
