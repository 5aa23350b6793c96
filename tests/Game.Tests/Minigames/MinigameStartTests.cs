/*
 * Covers the way into a minigame and the ways out of it other than winning: the start panel with
 * its video and skip buttons, the first-game hints, and retry or skip after a loss. The queued
 * ShowOutcome values decide how the videos end, and a remote setting can switch the start video
 * off. Tests click the real buttons, run frames until the state changes, and then read the UI, the
 * race objects and the stored settings. A reload is recognised by LevelManager.instance becoming
 * another object.
 */
using Platform.Mediation;

namespace Game.Tests.Minigames;

public class MinigameStartTests
{
    public enum Way { NoVideo, Cancelled, Watched, Skip }

    [Theory]
    [InlineData(Way.NoVideo)]
    [InlineData(Way.Cancelled)]
    [InlineData(Way.Watched)]
    [InlineData(Way.Skip)]
    public void The_start_panel_starts_the_race_for_a_watched_video_and_skip_plays_the_interrupted_level(Way way)
    {
        // The way is fixed before the level loads: the queue decides how the video ends, and the
        // remote flag is set for NoVideo only. With that flag on, the queued Watched show must not
        // start the race.
        using var m = new MinigameFixture(1, s =>
        {
            if (way == Way.Cancelled) s.QueueShows(ShowOutcome.ClosedEarly);
            else s.QueueShows(ShowOutcome.Watched);
        }, remote: way == Way.NoVideo ? [("rewarded_disabled_rv_special_level", "true")] : []);
        var f = m.Fixture;
        m.Host.Step();
        var ui = m.Ui;
        Assert.True(LevelManager.isMinigame);
        Assert.True(ui.startSpecialLevel!.ActiveSelf);
        Assert.False(ui.gamePlaySpecialLevel!.ActiveSelf);
        // the video button pops in at once, skip only after two seconds
        f.Seconds(1.5);
        // Checked on both sides of the two seconds: at 1.5 s the skip button is still at scale 0,
        // at 2.5 s it has its full SkipScale.
        Assert.Equal(0f, ui.skipButton!.Transform.LocalScale.X);
        f.Seconds(1);
        Assert.Equal(RaceLevelGamePlayUi.SkipScale, ui.skipButton.Transform.LocalScale.X, 3);
        Assert.Equal(1f, ui.RVButton!.Transform.LocalScale.X, 3);
        var race = DragRaceLevelManager.Instance!;
        var light = race.signalMat!;
        // The light is red while the panel waits; the same material object is read again during
        // the countdown.
        Assert.Equal(DragRaceLevelManager.Red, light.Color);

        switch (way)
        {
            case Way.NoVideo:
                // switched off remotely: the button stays off while it keeps asking
                f.Seconds(3);
                Assert.False(ui.RVButton.Interactable);
                m.Click(ui.RVButton);
                f.Seconds(1);
                Assert.False(ui.isGameStarted);
                Assert.True(ui.startSpecialLevel.ActiveSelf);
                break;
            case Way.Cancelled:
                m.WatchVideoUntilClosed();
                Assert.False(ui.isGameStarted);
                Assert.True(ui.startSpecialLevel.ActiveSelf);
                Assert.False(race.playerCarController!.CanControl);
                // A video closed early costs nothing: the panel stays, the truck stays locked, and
                // the button comes back for another try.
                Assert.True(m.RunToVideo(), "the video button was not offered again");
                break;
            case Way.Watched:
            {
                // The steps of the video are taken by hand here, so the run stops on the frame
                // isGameStarted turns true and the countdown can be timed from its beginning.
                Assert.True(m.RunToVideo());
                m.Click(ui.RVButton);
                Assert.True(m.Fixture.Game.RunUntil(() => ui.isGameStarted, 15));
                Assert.False(ui.startSpecialLevel.ActiveSelf);
                Assert.True(ui.gamePlaySpecialLevel.ActiveSelf);
                Assert.True(ui.playerControls!.ActiveSelf);
                // the pedal and its word stand above the banner strip, where a finger can find them
                foreach (var part in new[] { ui.playerControls.Transform, ui.playerControls.Transform.Find("Gas")! })
                {
                    var r = (RectTransform)part;
                    var canvas = r.Canvas!;
                    // Screen y grows downwards, so the distance from the bottom edge is YMax minus
                    // the y of the part's lower edge. Dividing by ScaleFactor gives canvas units,
                    // the measure BannerArea.Height is compared in: an edge 320 pixels up at scale
                    // 2 counts as 160.
                    float foot = (canvas.ScreenRect.YMax - r.LocalToScreen(r.Rect.Min).Y) / canvas.ScaleFactor;
                    Assert.True(foot >= BannerArea.Height, $"{part.Name} reaches down to {foot} above the screen's edge");
                }
                var counter = ui.counter!;
                var truck = race.playerCarController!;
                // counter and light a second apart; the trucks go at green, while the counter still says "1"
                Assert.True(counter.GameObject.ActiveSelf);
                Assert.Equal(("3", RaceLevelGamePlayUi.CounterRed), (counter.Value, counter.Color));
                Assert.False(truck.CanControl);
                // The extra 0.02 s puts this and the later checks just past the whole seconds, at
                // 1.02, 2.02 and 3.02, so that rounding in the frame times cannot leave them a
                // frame too early.
                f.Seconds(1.02);
                Assert.Equal(("2", RaceLevelGamePlayUi.CounterYellow), (counter.Value, counter.Color));
                Assert.Equal(DragRaceLevelManager.Yellow, light.Color);
                Assert.False(truck.CanControl);
                f.Seconds(1);
                Assert.Equal(("1", RaceLevelGamePlayUi.CounterGreen), (counter.Value, counter.Color));
                Assert.Equal(DragRaceLevelManager.Green, light.Color);
                // The player's control and the opponent are both released at green, a second
                // before the counter disappears.
                Assert.True(truck.CanControl);
                Assert.True(race.enemyCarController!.Enabled);
                f.Seconds(1);
                Assert.False(counter.GameObject.ActiveSelf);
                break;
            }
            case Way.Skip:
            {
                var before = LevelManager.instance!;
                m.Click(ui.skipButton);
                Assert.True(m.Fixture.Game.RunUntil(() => LevelManager.instance is { } now && now != before, 5), "skip did not reload");
                m.Host.Step();
                // Skip must store 0: the fallback of 1 would fail the check if the key were
                // missing. The level number stays 6, so skipping the minigame does not use up the
                // level it interrupted.
                Assert.Equal(0, Settings.GetInt(LevelProgress.SpecialLevelKey, 1));
                Assert.False(LevelManager.isMinigame);
                Assert.Equal("level_06", f.PlacedLevel);
                Assert.Equal(6, Settings.GetInt("Level", 0));
                Assert.False(RaceLevelGamePlayUi.Instance?.GameObject.ActiveSelf ?? false);
                break;
            }
        }
    }

    // (minigame, hint key, stored before) -> the hint shows on the first game only, and is stored as shown
    [Theory]
    [InlineData(1, AccelrationButtonTutorial.ShownKey, false)]
    [InlineData(1, AccelrationButtonTutorial.ShownKey, true)]
    [InlineData(2, TugOfWarTutorial.ShownKey, false)]
    [InlineData(2, TugOfWarTutorial.ShownKey, true)]
    public void Each_hint_shows_on_the_first_game_only(int number, string key, bool shownBefore)
    {
        // The beforeLevel callback stores the key ahead of the level's start, as an earlier game
        // would have left it. The row with false leaves the key unset.
        using var m = new MinigameFixture(number, s => s.QueueShows(ShowOutcome.Watched), beforeLevel: () => { if (shownBefore) Settings.SetInt(key, 1); });
        m.WatchVideo();
        var panel = number == 1 ? AccelrationButtonTutorial.instance!.panel! : TugOfWarTutorial.instance!.panel!;
        Assert.Equal(!shownBefore, panel.ActiveInHierarchy);
        // Holds for both rows: the first game writes the 1, a later one finds it there.
        Assert.Equal(1, Settings.GetInt(key, 0));
        // a press anywhere puts it away
        m.Host.Input.SetButton(0, true);
        // The button is held for two frames and then released for one, so the press and the
        // release fall in different frames.
        m.Host.Step(2);
        m.Host.Input.SetButton(0, false);
        m.Host.Step();
        Assert.False(panel.ActiveInHierarchy);
        // the tug of war has no accelerator: its start leaves the race's hint for the first race
        if (number == 2) Assert.Equal(0, Settings.GetInt(AccelrationButtonTutorial.ShownKey, 0));
    }

    public enum After { Retry, Skip }

    [Theory]
    [InlineData(After.Retry)]
    [InlineData(After.Skip)]
    public void A_lost_minigame_is_played_again_by_retry_and_left_for_the_interrupted_level_by_skip(After after)
    {
        // the start video, then the interstitial before a retry, each sat through
        using var m = new MinigameFixture(2, s => s.QueueShows(ShowOutcome.Watched, ShowOutcome.Watched));
        m.WatchVideo();
        // no taps: the opponent drags the rig over its line
        Assert.True(m.RunUntil(() => m.Failed is not null, 15), "the opponent never won");
        Assert.Equal(UIFailScreen.LevelFailState.lose, m.Failed);
        var screen = UIFailScreen.instance!;
        // Taken before the click, since retry and skip both reload the level and only a changed
        // instance shows that this has happened.
        var before = LevelManager.instance!;
        m.Fixture.Seconds(0.5); // the screen has popped in
        m.Click(after == After.Retry ? screen.retryButton! : screen.skip!);
        Assert.True(m.Fixture.Game.RunUntil(() => LevelManager.instance is { } now && now != before, 10), "the level did not reload");
        m.Host.Step();
        Assert.Equal(after == After.Retry, LevelManager.isMinigame);
        // SpecialLevelKey decides what the reload places: 1 brings the tug of war back, 0 brings
        // level_06. The fallback of 0 means that the retry row passes only on a stored 1.
        Assert.Equal(after == After.Retry ? 1 : 0, Settings.GetInt(LevelProgress.SpecialLevelKey, 0));
        Assert.Equal(after == After.Retry ? "minigame_tug_of_war" : "level_06", m.Fixture.PlacedLevel);
        Assert.Equal(6, Settings.GetInt("Level", 0));
    }
}
