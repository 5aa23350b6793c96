using Platform.Mediation;

namespace Game.Tests.Screens;

public class BonusOfferTests
{
    /// <summary>The gameplay scene at a stored level with ads on the mediation stand-in, run until the intro shows the gameplay panel.</summary>
    static LostLevel AtHandOver(int stored, Action<MediationScript>? script = null, bool flag = true, int replay = -1)
    {
        var level = new LostLevel(stored, script, () =>
        {
            FakeRemoteConfig.Bind(("USE_BONUS_LEVEL_RV", flag ? "true" : "false"));
            if (replay >= 0)
            {
                LevelProgress.IsReplaying = true;
                LevelProgress.ReplayIndex = replay;
            }
        });
        Assert.True(level.Fixture.RunUntil(() => UIManager.instance?.uiRefs?.gamePlayPanel?.ActiveSelf == true, 30), "the intro never ended");
        return level;
    }

    [Theory]
    [InlineData(4, true, -1, true)]    // a bonus level
    [InlineData(3, true, -1, false)]   // an ordinary one
    [InlineData(4, false, -1, false)]  // the remote switch off
    [InlineData(6, true, 4, false)]    // a bonus level replayed
    public void The_offer_comes_once_at_a_bonus_levels_hand_over_and_holds_the_truck(int stored, bool flag, int replay, bool offered)
    {
        using var level = AtHandOver(stored, flag: flag, replay: replay);
        var f = level.Fixture;
        var offer = UIBonusLevel.instance!;
        Assert.Equal(offered, offer.isVisible);
        Assert.Equal(!offered, f.Intro.ControlGiven);
        Assert.Equal(!offered, f.Truck.CanControl);
        if (!offered) return;
        // each word sits inside its button with room to spare
        foreach (var button in offer.panel!.GetComponentsInChildren<Button>())
        {
            var label = button.GetComponentInChildren<Text>(true)!;
            Assert.True(label.PreferredWidth <= ((RectTransform)button.Transform).Rect.Width - 40f, label.Value + " fills its button");
        }
        Assert.True(f.Game.RunUntil(() => offer.rvButton!.Interactable), "the video never became available");
        f.Seconds(2);
        Assert.True(offer.isVisible);
        Assert.False(f.Intro.ControlGiven);
    }

    [Theory]
    [InlineData(ShowOutcome.Watched, true)]
    [InlineData(ShowOutcome.ClosedEarly, false)]
    public void A_watched_video_plays_the_bonus_level_and_a_cancelled_one_keeps_the_offer(ShowOutcome outcome, bool plays)
    {
        using var level = AtHandOver(4, s => s.QueueShows(outcome));
        var f = level.Fixture;
        var offer = UIBonusLevel.instance!;
        Assert.True(f.Game.RunUntil(() => offer.rvButton!.Interactable), "the video never became available");
        level.Click(offer.rvButton!);
        f.Game.RunUntil(() => !offer.isVisible, plays ? 10 : 3);
        Assert.Equal(plays, !offer.isVisible);
        Assert.Equal(plays, f.Intro.ControlGiven);
        Assert.Equal(plays, f.Truck.CanControl);
        Assert.Equal(4, LevelProgress.Stored);
    }

    [Fact]
    public void Without_a_video_the_play_button_stays_off_while_the_offer_asks_again_and_a_taken_offer_stops_asking()
    {
        using var level = AtHandOver(4, s => s.DefaultRewardedLoad = LoadOutcome.NoFill);
        var offer = UIBonusLevel.instance!;
        level.Fixture.Seconds(3);
        Assert.True(offer.isVisible);
        Assert.False(offer.rvButton!.Interactable);

        // taken without a video, as a driver in the player's place takes it: the hidden offer stops
        // asking, where a poll still running would switch its button off again within a second
        offer.Play();
        Assert.False(offer.isVisible);
        offer.rvButton.Interactable = true;
        level.Fixture.Seconds(3);
        Assert.True(offer.rvButton.Interactable);
    }

    [Theory]
    [InlineData(-1, 5)]  // missed: the bonus level counts as done
    [InlineData(4, 6)]   // missed on a replay: the stored level stays
    public void Missing_the_offer_routes_on_once_as_after_a_won_level(int replay, int storedAfter)
    {
        using var level = AtHandOver(replay >= 0 ? 6 : 4);
        var f = level.Fixture;
        var offer = UIBonusLevel.instance!;
        if (replay >= 0)
        {
            // a replayed bonus level is never offered; its miss is reached by hand
            LevelProgress.IsReplaying = true;
            LevelProgress.ReplayIndex = replay;
        }
        int wheelPresses = 0;
        UIManager.onWheelPressed += () => wheelPresses++;
        var before = f.Manager;
        offer.OnClickMiss();
        Assert.False(offer.isVisible);
        Assert.Equal(storedAfter, LevelProgress.Stored);
        Assert.Equal(1, wheelPresses);
        Assert.False(f.Refs.gamePlayPanel!.ActiveSelf);
        Assert.False(f.Refs.levelText!.GameObject.ActiveSelf);
        // on as after a won level: the vehicle-unlock progress, once
        f.Steps(3);
        var progress = UISilhouetteScreen.instance!;
        Assert.True(progress.isVisible);
        if (storedAfter == 6)
        {
            progress.OnClickLoseIt();
            Assert.True(level.RunToNextScene(before), "the next level never loaded");
        }
        Assert.Equal(storedAfter, LevelProgress.Stored);
    }
}

public class ReplayPromptTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_replay_question_names_the_level_and_colours_its_stored_stars(int stars)
    {
        using var level = new LostLevel(8, s => s.QueueShows(ShowOutcome.Watched));
        var f = level.Fixture;
        Assert.True(f.RunToControl());
        f.Manager.levelData.list.RemoveAll(i => i.levelIndex == 6);
        if (stars > 0) f.Manager.levelData.list.Add(new LevelDataItem { levelIndex = 6, levelStars = stars });
        var prompt = UIReplayLevel.instance!;
        prompt.Show(6, 7);
        Assert.True(prompt.isVisible);
        Assert.Equal("REPLAY LEVEL 7?", prompt.title!.Value);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < stars ? new Color(1f, 1f, 1f, 1f) : new Color(0f, 0f, 0f, 1f), prompt.stars[i]!.Color);
        if (stars != 2) return;

        // watched: the scene reloads into the replayed level, the stored level untouched
        Assert.True(f.Game.RunUntil(() => prompt.RVButton!.Interactable), "the video never became available");
        var before = f.Manager;
        level.Click(prompt.RVButton!);
        Assert.True(level.RunToNextScene(before), "the replay never loaded");
        f.Steps(2);
        Assert.True(LevelProgress.IsReplaying);
        Assert.Equal(6, LevelProgress.ReplayIndex);
        Assert.Equal(8, LevelProgress.Stored);
        Assert.Equal("level_06", f.PlacedLevel);
    }
}
