/*
 * Plays single levels on the headless gameplay scene and checks the state after each turning
 * point: hand-over, win, loss, revive, restart and next level. Every test builds its own fixture
 * at a stored level; many then attach the recorded solution before the first frame, or wait for
 * control and steer by hand. Waits are bounded in game seconds, so a condition that never comes
 * true fails the test instead of hanging it. Tests that read analytics events start the services
 * first.
 */
using System.Numerics;
using Platform.Analytics;

namespace Game.Tests.Play;

/// <summary>The roads through one level on the real gameplay scene: hand-over, win, and each way to lose.</summary>
public class LevelRoadTests
{
    [Fact]
    public void The_intro_follows_the_ship_to_its_stop_then_hands_over_control_once()
    {
        // level 5 opens with the ship coming in beside the pier
        using var f = LevelFixture.AtLevel(5);
        int started = 0;
        void Count() => started++;
        // The event is static and outlives the fixture, so the handler is removed in the finally
        // block even when an assertion fails.
        UIManager.onGameStarted += Count;
        try
        {
            f.Steps(2);
            var ship = f.Intro.ship!;
            var follow = GameObject.FindObjectOfType<CameraFollow>()!;
            Assert.Same(ship, follow.target);
            Assert.False(f.Truck.CanControl);
            Assert.False(f.Refs.gamePlayPanel!.ActiveSelf);

            Assert.True(f.RunUntil(() => f.Intro.hasReached, 10));
            Assert.True(f.Intro.currentDistance <= f.Intro.allowedDistance);
            Assert.False(f.Intro.ControlGiven);
            f.Seconds(0.35);
            Assert.Same(f.Truck.Transform, follow.target); // the camera has turned to the truck
            Assert.Equal(new Vector3(0f, 13.5f, 22.4f), follow.offset);
            // Fifty-five such steps add up to 55 × 0.3 − 0.001 × 1485 = 15.015, which leaves
            // 59.985. Fifty-four give only 14.769, still above 60 degrees, so the narrow range
            // pins the exact stopping step.
            Assert.InRange(Camera.Main!.FieldOfView, 59.98f, 59.99f); // 75 lowered by 0.3, 0.299, ... to just under 60

            Assert.True(f.RunToControl(f.Intro.waitTime + 1));
            Assert.True(f.Truck.CanControl);
            Assert.True(f.Refs.gamePlayPanel!.ActiveSelf);
            Assert.True(TruckEvents.InPlay);
            Assert.Equal(2f, follow.speed);
            // Two more seconds of play give a repeated hand-over time to show up in the count.
            f.Seconds(2);
            Assert.Equal(1, started);
        }
        finally { UIManager.onGameStarted -= Count; }
    }

    [Fact]
    public void A_parked_truck_wins_the_screen_follows_three_seconds_later_and_the_camera_orbits_the_spot()
    {
        using var f = LevelFixture.AtLevel(0);
        f.Game.StartServices(); // the level events go out through the analytics service
        f.Play("levels/level_00");
        Assert.True(f.RunUntil(() => f.Ended, 60));
        Assert.False(TruckEvents.InPlay);
        Assert.True(f.Truck.Body!.IsKinematic);
        Assert.False(f.Refs.gamePlayPanel!.ActiveSelf);
        Assert.False(f.Refs.levelText!.GameObject.ActiveSelf);
        Assert.All(f.Refs.hearts, h => Assert.True(h!.ActiveSelf));
        Assert.Contains(AnalyticsStandIn.Shared.Events, e => e.Name == "Level_Played" && e["State_"] == "Complete");
        Assert.False(WinTrigger.reverseParked); // nose first into a spot that takes both ways

        var spot = GameObject.FindWithTag("Finish")!;
        Assert.False(spot.GetComponent<BoxCollider>()!.Enabled);
        Assert.Same(GameObject.FindWithTag("CamPos")!.Transform, Camera.Main!.Transform.Parent);
        Assert.True(GameObject.FindWithTag("CamPos")!.GetComponent<CameraRotator>()!.Enabled);

        // The checks at 2.5 and 3.5 seconds bracket the three-second delay without depending on an
        // exact frame.
        f.Seconds(2.5);
        Assert.False(f.Won);
        f.Seconds(1);
        Assert.True(f.Won);
        Assert.Null(f.Failed);
    }

    [Fact]
    public void A_reverse_win_on_a_reverse_only_spot_is_remembered_as_reverse_parked()
    {
        using var f = LevelFixture.AtLevel(1);
        // This flag is static and may still be true from an earlier test; clearing it means that
        // the value read below comes from this win.
        WinTrigger.reverseParked = false;
        f.Play("levels/level_01");
        Assert.True(f.RunUntil(() => f.Ended, 60));
        Assert.True(WinTrigger.reverseParked);
        Assert.True(LevelStartManager.isCurrentLevelReverse);
    }

    [Fact]
    public void Hard_hits_cost_one_life_each_with_a_second_of_grace_and_the_third_fails_with_no_lives()
    {
        using var f = LevelFixture.AtLevel(0);
        f.Game.StartServices(); // the level events go out through the analytics service
        Assert.True(f.RunToControl());
        var hits = new List<GameObject>();
        // Waits up to five seconds for the health to reach exactly this number, so a hit that took
        // two lives at once would time out.
        bool Hit(int lives) => f.RunUntil(() => f.Player.playerHealth == lives, 5);

        f.Drive(0f, 1);
        // The box centre stands 3.5 + 1.5 + 0.5 = 5.5 metres from the truck's origin. The box is
        // one metre deep, so its near face is at 5 metres, 1.5 beyond the nose.
        hits.Add(f.ObstacleAhead(1.5f));
        Assert.True(Hit(2));
        Assert.True(TruckEvents.notCollidable);
        Assert.False(f.Refs.hearts[0]!.ActiveSelf);
        Assert.True(f.Refs.emptyHearts[0]!.ActiveSelf);

        // a second wall hit inside the grace period costs nothing
        EngineObject.Destroy(hits[^1]);
        // A frame runs between removing the old box and placing the new one, so that the two do
        // not stand in the truck's way together.
        f.Steps(1);
        hits.Add(f.ObstacleAhead(0.5f));
        Assert.True(f.RunUntil(() => f.Truck.ForwardSpeed < 0.5f, 1));
        Assert.Equal(2, f.Player.playerHealth);

        // The limit of 1.2 seconds is 72 frames, a little more than the one-second grace period,
        // so a grace that lasts much longer fails here.
        Assert.True(f.RunUntil(() => !TruckEvents.notCollidable, 1.2));
        foreach (var left in new[] { 1, 0 })
        {
            EngineObject.Destroy(hits[^1]);
            f.Steps(1);
            hits.Add(f.ObstacleAhead(1.5f));
            Assert.True(Hit(left));
            // The next hit only counts once the grace is over. On the last pass the level has
            // ended, and that alone is enough to stop waiting.
            Assert.True(f.RunUntil(() => !TruckEvents.notCollidable || f.Ended, 1.2));
        }
        Assert.Equal(UIFailScreen.LevelFailState.NoLives, f.Failed);
        // the fail screen shows the row as lost, not refilled
        Assert.All(f.Refs.hearts, h => Assert.False(h!.ActiveSelf));
        Assert.All(f.Refs.emptyHearts, h => Assert.True(h!.ActiveSelf));
        // Checked again a second later, to catch anything that would refill the hearts after the
        // screen has appeared.
        f.Seconds(1);
        Assert.All(f.Refs.hearts, h => Assert.False(h!.ActiveSelf));
        Assert.True(f.Events.gameFinish);
        Assert.True(f.Truck.Body!.IsKinematic);
        Assert.Contains(AnalyticsStandIn.Shared.Events, e => e["FailState_"] == "NoLives");
        // a revive starts the game again with the row full
        UIManager.instance!.StartGame(true);
        Assert.All(f.Refs.hearts, h => Assert.True(h!.ActiveSelf));
        Assert.All(f.Refs.emptyHearts, h => Assert.False(h!.ActiveSelf));
    }

    [Fact]
    public void A_fast_hit_on_an_untagged_wall_costs_no_life_and_starts_no_grace_period()
    {
        using var f = LevelFixture.AtLevel(0);
        Assert.True(f.RunToControl());
        f.Drive(0f, 1);
        // Only the tag differs in kind from the boxes that cost a life, which carry the fixture's
        // default tag.
        f.ObstacleAhead(2f, tag: GameObject.Untagged);
        var captured = EngineLog.Capture();
        f.Seconds(3);
        captured.Dispose();
        Assert.InRange(f.Truck.ForwardSpeed, -0.5f, 0.5f); // it ran into the wall and stands against it
        Assert.Equal(3, f.Player.playerHealth);
        Assert.False(TruckEvents.notCollidable);
    }

    [Fact]
    public void The_timer_waits_for_the_first_wheel_press_then_runs_out_once_with_no_time()
    {
        using var f = LevelFixture.AtLevel(2);
        f.Game.StartServices(); // the level events go out through the analytics service
        Assert.True(f.RunToControl());
        // Five seconds pass without a press, and the full 120 must still be there afterwards.
        f.Seconds(5);
        Assert.Equal(120f, f.Player.GameTimer);
        Assert.False(f.Player.countDown);

        UIManager.RaiseWheelPressed();
        UIManager.RaiseWheelPressed(); // a second press changes nothing
        Assert.True(f.Player.countDown);
        // One second more than the timer holds, so running out is the only loss expected within
        // the limit.
        Assert.True(f.RunUntil(() => f.Failed is not null, 121));
        Assert.Equal(UIFailScreen.LevelFailState.NoTime, f.Failed);
        // The timer is read just after it crosses zero. A frame lasts about 0.017 seconds, so the
        // overshoot stays well inside 0.05.
        Assert.True(f.Player.GameTimer < 0f && f.Player.GameTimer > -0.05f);
        Assert.InRange(f.Player.timeOnLevel, 119.9f, 120.1f);
        // Counted at the moment of the loss and again three seconds later: both must be 1, so the
        // event is neither late nor repeated.
        var fails = AnalyticsStandIn.Shared.Events.Count(e => e["State_"] == "Failed");
        f.Seconds(3);
        Assert.Equal(1, AnalyticsStandIn.Shared.Events.Count(e => e["State_"] == "Failed"));
        Assert.Equal(1, fails);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_two_levels_have_no_time_limit(int level)
    {
        using var f = LevelFixture.AtLevel(level);
        Assert.True(f.RunToControl());
        UIManager.RaiseWheelPressed();
        f.Seconds(2);
        // A timer of -1 stands for no limit. The wheel was pressed, yet the time on the level
        // stays at 0, so the clock never started.
        Assert.Equal(-1f, f.Player.GameTimer);
        Assert.Equal(0f, f.Player.timeOnLevel);
    }

    [Fact]
    public void A_bonus_level_has_no_time_limit_from_its_second_frame()
    {
        // Level index 4 is the fifth of its group and so a bonus level.
        using var f = LevelFixture.AtLevel(4);
        f.Steps(3);
        Assert.True(f.Intro.isBonusLevel);
        Assert.Equal(-1f, f.Player.GameTimer);
    }

    [Fact]
    public void Driving_off_the_edge_fails_with_fell_off_map_once_and_hides_the_hud()
    {
        using var f = LevelFixture.AtLevel(0);
        f.Game.StartServices(); // the level events go out through the analytics service
        Assert.True(f.RunToControl());
        // a quarter turn off the road, then straight on over the grass to its edge
        f.Drive(0.4f, 1);
        // For a level truck this means a heading within about 18 degrees of the X axis. The
        // absolute value accepts a turn to either side.
        Assert.True(f.RunUntil(() => MathF.Abs(f.Truck.Transform.Forward.X) > 0.95f, 20));
        f.Drive(0f, 1);
        Assert.True(f.RunUntil(() => f.Failed is not null, 40));
        Assert.Equal(UIFailScreen.LevelFailState.FellOffMap, f.Failed);
        Assert.True(f.Truck.Transform.Position.Y <= PlayerReferences.FallHeight);
        Assert.True(f.Player.failed);
        // A HUD that cannot be found counts as hidden, just like one that is found but inactive.
        Assert.False(GameObject.Find(GameplayScene.HudName)?.ActiveSelf ?? false);
        Assert.True(f.Events.gameFinish);
        f.Seconds(2);
        Assert.Equal(1, AnalyticsStandIn.Shared.Events.Count(e => e["FailState_"] == "FellOffMap"));
    }

    [Fact]
    public void Stopping_and_freeing_the_truck_sets_the_engine_so_a_revive_after_two_stops_leaves_it_running()
    {
        using var f = LevelFixture.AtLevel(0);
        Assert.True(f.RunToControl());
        f.Events.DisablePlayer(false, 10f);
        // The second stop finds the engine already off. If stopping saved the engine's state for
        // later, this call would save "off" and the revive would bring back a dead engine.
        f.Events.DisablePlayer(false, 10f);
        Assert.False(f.Truck.EngineRunning);
        f.Events.DisablePlayer(true, 0f);
        Assert.True(f.Truck.EngineRunning);
        Assert.False(f.Events.gameFinish);
        Assert.False(f.Truck.Body!.IsKinematic);
        // The drag of 10 set by the stops must be gone too, or the revived truck would be held
        // back.
        Assert.Equal(0f, f.Truck.Body.Drag);
    }

    [Fact]
    public void The_gift_box_stops_a_running_timer_while_it_is_open_and_leaves_a_waiting_one_waiting()
    {
        using var f = LevelFixture.AtLevel(3);
        Assert.True(f.RunToControl());
        var box = Game.Rewards.UISATGiftBox.instance!;
        box.Show();
        box.HideInstant();
        Assert.False(f.Player.countDown); // the timer had not started: it still waits for the first press

        UIManager.RaiseWheelPressed();
        box.Show();
        Assert.True(box.isVisible);
        float left = f.Player.GameTimer;
        f.Seconds(1);
        // Exact equality is meant: an open box must not let even one frame be taken off.
        Assert.Equal(left, f.Player.GameTimer);
        box.HideInstant();
        f.Seconds(1);
        // A full second has run since closing; 0.9 leaves room for a few frames of difference.
        Assert.True(f.Player.GameTimer < left - 0.9f);
    }

    [Fact]
    public void Restart_plays_the_same_level_again_and_next_level_advances_the_stored_level()
    {
        using var f = LevelFixture.AtLevel(3);
        f.Steps(2);
        // Kept to compare with later: the fixture looks up the current manager on every access, so
        // a different object shows that the scene was built anew.
        var first = f.Manager;
        UIManager.instance!.Restart();
        f.Steps(2);
        Assert.NotSame(first, f.Manager);
        Assert.Equal("level_03", f.PlacedLevel);
        Assert.Equal(3, Settings.GetInt("Level", -1));

        // Restart left the stored level at 3; moving on must change the placed file, the stored
        // value and the current level together.
        UIManager.instance!.LoadNextLevel();
        f.Steps(2);
        Assert.Equal("level_04", f.PlacedLevel);
        Assert.Equal(4, Settings.GetInt("Level", -1));
        Assert.Equal(4, LevelManager.currentLevel);
    }
}
