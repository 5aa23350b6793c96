/*
 * Checks the fail screen from the moment a level is lost to the ways on from it: revive by video,
 * retry and skip. LostLevel sets up the scene and the ad script, the test loses by time or by
 * lives, or calls LevelFail directly, and then presses a button and steps the game until the
 * result shows. Ad outcomes are queued before the scene starts and used when a video is shown. A
 * scene change is recognised by the level manager being another object than the one remembered
 * before the press.
 */
using System.Numerics;
using Platform.Mediation;

namespace Game.Tests.Screens;

public class FailScreenTests
{
    /// <summary>
    /// The columns after the text are revive, skip and the placement flag. Out of lives or time
    /// offers the video, a plain loss offers skip, and a fall offers neither, while retry is there
    /// in all four.
    /// </summary>
    [Theory]
    [InlineData(UIFailScreen.LevelFailState.NoLives, "Out of lives!", true, false, false)]
    [InlineData(UIFailScreen.LevelFailState.NoTime, "Out of time!", true, false, true)]
    [InlineData(UIFailScreen.LevelFailState.FellOffMap, "You fell off!", false, false, false)]
    [InlineData(UIFailScreen.LevelFailState.lose, "You Lose!", false, true, true)]
    public void Each_reason_shows_its_text_and_ways_on_with_retry_placed_by_the_flag(
        UIFailScreen.LevelFailState state, string text, bool revive, bool skip, bool alternatePlacement)
    {
        using var lost = new LostLevel(2);
        var f = lost.Fixture;
        Assert.True(f.RunToControl());
        // Set once the scene runs and before LevelFail, so that the screen opens with this case's
        // value.
        ABTestManager.useAlternateButtonPlacements = alternatePlacement;
        var screen = lost.Screen;
        Assert.False(screen.isVisible);
        UIManager.instance!.LevelFail(state);
        Assert.True(screen.isVisible);
        Assert.Equal(text, screen.failText!.Value);
        Assert.Equal(revive, screen.RVButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(skip, screen.skip!.GameObject.ActiveInHierarchy);
        Assert.True(screen.retryButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(alternatePlacement ? 298f : 415f, ((RectTransform)screen.retryButton.Transform).AnchoredPosition.Y);
        // the panel pops in with the screen animator
        Assert.Equal(ScreenAnimations.Show, screen.anim!.CurrentStateName);
        if (revive) Assert.True(f.Game.RunUntil(() => screen.RVButton.Interactable), "the revive video never became available");
    }

    public static TheoryData<int, bool> ReviveCases() => new()
    {
        { 2, true },   // a plain truck, lost by time
        { 2, false },  // lost by its last life
        { 21, true },  // the two rigs
        { 21, false },
    };


    [Theory]
    [MemberData(nameof(ReviveCases))]
    public void A_watched_revive_puts_the_truck_back_in_play_with_three_lives_and_no_clock(int level, bool byTime)
    {
        using var lost = new LostLevel(level, s => s.QueueShows(ShowOutcome.Watched));
        var f = lost.Fixture;
        // Stays null when the level is lost by time; otherwise it is the wall LoseByLives returns,
        // which the revive must also clear.
        GameObject? wall = null;
        if (byTime) lost.LoseByTime();
        else wall = lost.LoseByLives();
        // the lever stays where the player left it: in drive
        f.Drive(0f, 1);
        var truck = f.Truck;
        Assert.False(truck.EngineRunning);
        Assert.False(TruckEvents.InPlay);

        // what the revive clears: tagged things nearer than 15 units go, at 15 they stay
        var at = truck.Transform.Position;
        // At 14.9 units this one is just inside the radius. The next lies at exactly 15, which
        // pins the comparison as strictly less than.
        var near = Tagged("Near", at + new Vector3(14.9f, 0f, 0f));
        var edge = Tagged("Edge", at + new Vector3(0f, 0f, -15f));
        // Only one unit away yet expected to stay, which shows that the tag decides as well as the
        // distance.
        var untagged = new GameObject("Untagged");
        untagged.Transform.Position = at + new Vector3(1f, 0f, 0f);

        var screen = lost.Screen;
        Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable), "the revive video never became available");
        lost.Click(screen.RVButton!);
        // The screen closing marks the end of the revive, so the state checks below must come
        // after this wait.
        Assert.True(f.Game.RunUntil(() => !screen.isVisible, 10), "the fail screen stayed up");

        Assert.Equal(3, f.Player.playerHealth);
        Assert.Equal(3, f.Events.playerStartHealth);
        Assert.Equal(3, f.Refs.hearts.Length);
        Assert.All(f.Refs.hearts, h => Assert.True(h!.ActiveSelf));
        Assert.All(f.Refs.emptyHearts, h => Assert.False(h!.ActiveSelf));
        // A timer of -1 stands for no clock, so a truck lost by time cannot run out again straight
        // after its revive.
        Assert.Equal(-1f, f.Player.GameTimer);
        Assert.True(TruckEvents.InPlay);
        Assert.False(f.Events.gameFinish);
        Assert.True(f.Truck.EngineRunning);
        Assert.True(f.Refs.gamePlayPanel!.ActiveSelf);
        Assert.False(near.ActiveSelf);
        Assert.True(edge.ActiveSelf);
        Assert.True(untagged.ActiveSelf);
        if (wall is not null) Assert.False(wall.ActiveSelf);
        var follow = CameraFollow.instance!;
        // The camera must be a free follower again: enabled, without a parent and aimed at the
        // current truck.
        Assert.True(follow.Enabled);
        Assert.Null(follow.Transform.Parent);
        Assert.Same(f.Truck.Transform, follow.target);
        // the menu fades in again, as at the hand-over
        Assert.True(f.RunUntil(() => UiHud.instance!.moneyDisplay!.Alpha == 1f, 2));
        if (byTime)
        {
            // the "∞" clock comes back with the menu: it must not sit on the upgrade buttons under it
            var clock = UiRects.OnCanvas(GameTimerUI.instance!.Transform);
            var row = UiRects.OnCanvas(GameObject.Find(UpgradesLayout.RowName)!.Transform);
            // Canvas y grows downwards here, so a clock ending at 300 needs the row to start at
            // 324 or lower on the screen.
            Assert.True(row.YMin - clock.YMax >= 24f, $"the clock ends at {clock.YMax}, the upgrades start at {row.YMin}");
        }

        // it waits in neutral for the player's touch, as at the level's start
        var waiting = f.Truck.Transform.Position;
        // The lever was left in drive above, so standing still for this long proves that neutral
        // overrides it. Half a unit is allowed for the truck settling.
        f.Seconds(1.5);
        Assert.True(f.Truck.Neutral);
        Assert.True(Vector3.Distance(waiting, f.Truck.Transform.Position) < 0.5f, "the revived truck drives off before the player touches anything");

        // it drives and steers again, and the clock reads "∞" once the player steers
        UIManager.RaiseWheelPressed();
        // Position and heading are taken after the wheel press and before driving, so that the
        // distance and the turn come from the next three seconds alone.
        var from = f.Truck.Transform.Position;
        float yaw = Yaw(f.Truck.Transform);
        f.Drive(1f, 1);
        f.Seconds(3);
        Assert.True(Vector3.Distance(from, f.Truck.Transform.Position) > 2f, "the revived truck does not move");
        Assert.True(MathF.Abs(Yaw(f.Truck.Transform) - yaw) > 5f, "the revived truck does not turn");
        Assert.Equal(GameTimerUI.Infinity, GameTimerUI.instance!.timerText!.Value);
        Assert.Null(f.Failed);
    }

    [Fact]
    public void A_truck_revived_before_an_open_spot_drives_in_and_wins()
    {
        using var lost = new LostLevel(0, s => s.QueueShows(ShowOutcome.Watched));
        var f = lost.Fixture;
        lost.LoseByTime(); // level 0 has no clock of its own: this one is set short
        var screen = lost.Screen;
        Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable));
        screen.OnClickRevive();
        Assert.True(f.Game.RunUntil(() => !screen.isVisible, 10));

        // the first level's spot is straight ahead
        var spot = GameObject.FindObjectOfType<WinTrigger>()!.Transform;
        Assert.True(f.RunUntil(() =>
        {
            // Stops on any end, won or lost; the checks after the loop tell which it was.
            if (f.Ended) return true;
            // Aims one unit short of the spot, on its approach side, and in the truck's own space,
            // where X is sideways and Z is ahead.
            var local = f.Truck.Transform.InverseTransformPoint(spot.Position - spot.Forward);
            // The angle to the aim point, doubled, is the steering. A point at X 1, Z 10 gives
            // about 0.1 radians and so 0.2 of the wheel; from half a radian on the wheel is fully
            // turned.
            f.Drive(Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f), 1);
            return false;
        }, 60), "the revived truck never reached the spot");
        f.Seconds(3.5);
        Assert.True(f.Won);
        Assert.Null(f.Failed);
    }

    /// <summary>
    /// The ways a revive can end without a reward: the player closes the video, showing it fails,
    /// or no video loads at all.
    /// </summary>
    public enum Unwatched { ClosedEarly, Failed, NoFill }

    [Theory]
    [InlineData(Unwatched.ClosedEarly)]
    [InlineData(Unwatched.Failed)]
    [InlineData(Unwatched.NoFill)]
    public void A_revive_video_not_watched_changes_nothing_and_the_button_is_polled_again(Unwatched outcome)
    {
        using var lost = new LostLevel(2, s =>
        {
            // Without fill no video loads, so the outcome queued below matters only if one becomes
            // available later.
            if (outcome == Unwatched.NoFill) s.DefaultRewardedLoad = LoadOutcome.NoFill;
            s.QueueShows(outcome == Unwatched.Failed ? ShowOutcome.Failed : ShowOutcome.ClosedEarly);
        });
        var f = lost.Fixture;
        var wall = lost.LoseByLives();
        var screen = lost.Screen;
        if (outcome == Unwatched.NoFill)
        {
            // The button has to stay off for a while, not just at the first look, since it is
            // polled repeatedly.
            f.Game.Step(120);
            Assert.False(screen.RVButton!.Interactable);
        }
        else Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable));

        // Calls the handler directly, so the case without a video also runs it although the button
        // is disabled.
        screen.OnClickRevive();
        Assert.True(f.Game.RunUntil(() => lost.Sdk.Card is null, 5));
        // Gives a wrongly granted revive time to act before the lost state is checked: no health,
        // engine off, wall still standing.
        f.Steps(90);
        Assert.True(screen.isVisible);
        Assert.Equal(0, f.Player.playerHealth);
        Assert.False(TruckEvents.InPlay);
        Assert.True(f.Events.gameFinish);
        Assert.False(f.Truck.EngineRunning);
        Assert.True(wall.ActiveSelf);
        // still asked once a second: a video that arrives later is offered
        if (outcome == Unwatched.NoFill) lost.Sdk.SetRewardedAvailability(true);
        Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable, 30), "the button was not polled again");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_reloads_after_an_allowed_interstitial_closes_else_at_once(bool allowed)
    {
        using var lost = new LostLevel(3, s => s.QueueShows(ShowOutcome.Watched));
        var f = lost.Fixture;
        lost.LoseByTime();
        if (allowed)
        {
            // Pacing must allow the ad: enough time since the last one and a chance counted. Both
            // are set after the loss, and the wait then covers the loading.
            Ads.timeFromLastInterstitial = 60;
            Ads.interstitialChances = 1;
            Assert.True(f.Game.RunUntil(() => Ads.IsInterstitialAvailable(Ads.AdVariant.I_RETRY, "")), "no interstitial loaded");
        }
        else Assert.False(Ads.IsInterstitialAvailable(Ads.AdVariant.I_RETRY, ""));
        // The manager of the lost scene. As long as LevelManager.instance is still this object, no
        // reload has happened.
        var before = f.Manager;
        f.Seconds(0.5); // the screen has popped in
        lost.Click(lost.Screen.retryButton!);
        if (allowed)
        {
            Assert.True(f.Game.RunUntil(() => lost.Sdk.Card is { Format: AdFormat.Interstitial }, 5));
            Assert.Same(before, LevelManager.instance); // not while the ad is up
        }
        Assert.True(lost.RunToNextScene(before));
        Assert.Equal(allowed ? 1 : 0, lost.Sdk.Journal.Count("ShowInterstitial"));
        // Still level 3: retry reloads the stored level and does not advance it.
        Assert.Equal(3, Settings.GetInt("Level", -1));
    }

    [Fact]
    public void Skip_after_a_lost_minigame_stores_no_minigame_next_and_reloads()
    {
        // Set before the scene starts, so that the level loads with the minigame pending.
        using var lost = new LostLevel(3, beforeStart: () => LevelProgress.SpecialNext = true);
        var f = lost.Fixture;
        Assert.True(f.RunToControl());
        UIManager.instance!.LevelFail(UIFailScreen.LevelFailState.lose);
        var before = f.Manager;
        f.Seconds(0.5);
        lost.Click(lost.Screen.skip!);
        // The default of -1 separates a stored 0 from a key that was not written at all.
        Assert.Equal(0, Settings.GetInt(LevelProgress.SpecialLevelKey, -1));
        Assert.True(lost.RunToNextScene(before));
    }

    [Fact]
    public void Without_the_health_upgrade_the_screen_shows_and_revive_is_refused()
    {
        using var lost = new LostLevel(2, s => s.QueueShows(ShowOutcome.Watched));
        var f = lost.Fixture;
        Assert.True(f.RunToControl());
        GameObject.Destroy(BuyHealth.instance!.GameObject);
        // One step between destroying the upgrade and failing the level, so that the screen opens
        // with it already gone.
        f.Steps(1);
        using var log = EngineLog.Capture();
        UIManager.instance!.LevelFail(UIFailScreen.LevelFailState.NoTime);
        var screen = lost.Screen;
        Assert.True(screen.isVisible);
        Assert.True(f.Game.RunUntil(() => screen.RVButton!.Interactable));
        screen.OnClickRevive();
        Assert.False(screen.RVButton!.Interactable);
        Assert.Equal(0, lost.Sdk.Journal.Count("ShowRewardedVideo"));
        // The capture began before the screen opened and runs past the press, so the two errors
        // cover both the showing and the refused revive.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == UIFailScreen.NoBuyHealthError));
    }

    static GameObject Tagged(string name, Vector3 at)
    {
        var go = new GameObject(name) { Tag = "EnvironmentHitable" };
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Heading in degrees from -180 to 180, measured from the Z axis towards X: facing +Z gives 0
    /// and facing +X gives 90.
    /// </summary>
    static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;
}
