using Platform.Analytics;

namespace Game.Tests;

public class AnalyticsTests
{
    static GameTestHost StartWithAnalytics()
    {
        var t = new GameTestHost();
        t.StartServices();
        return t;
    }

    [Fact]
    public void Level_events_carry_the_stored_level_control_type_and_minigame_flag()
    {
        using var t = StartWithAnalytics();
        var sdk = AnalyticsStandIn.Shared;
        GameManager._controlType = GameManager.ControlTypes.ARCADE;
        LevelManager.isMinigame = false;

        AnalyticsManager.LogLevelStartEvent(); // nothing stored: level 0
        // Each level call sends two events: first the named one, then Level_Played with its
        // parameters. The name counts from one, so stored level 0 becomes Level1, while the Level_
        // parameter stays 0.
        Assert.Equal("Start:World1:Level1", sdk.Events[0].Name);
        var played = sdk.Events[1];
        Assert.Equal("Level_Played", played.Name);
        Assert.Equal(["Level_", "State_", "Controls_", "Minigame_"], played.Parameters.Keys);
        Assert.Equal(["0", "Start", "ARCADE", "no"], played.Parameters.Values);

        Settings.SetInt("Level", 4);
        LevelManager.isMinigame = true;
        AnalyticsManager.LogLevelFailEvent(UIFailScreen.LevelFailState.FellOffMap);
        var fail = sdk.Events[^1];
        Assert.Equal("Fail:World1:Level5", sdk.Events[^2].Name);
        Assert.Equal(["Level_", "State_", "Controls_", "FailState_", "Minigame_"], fail.Parameters.Keys);
        Assert.Equal(["4", "Failed", "ARCADE", "FellOffMap", "yes"], fail.Parameters.Values);

        AnalyticsManager.LogLevelCompleteEvent();
        Assert.Equal("Complete", sdk.Events[^1]["State_"]);

        AnalyticsManager.LogLevelReset();
        Assert.Equal(("design", "Level_5_Reset"), (sdk.Events[^2].Kind, sdk.Events[^2].Name));
        Assert.Equal("Reset", sdk.Events[^1]["State_"]);
        // The flag is static and would otherwise stay set after this test.
        LevelManager.isMinigame = false;
    }

    [Fact]
    public void An_event_sent_before_analytics_is_up_is_sent_once_it_is()
    {
        using var t = new GameTestHost();
        var sdk = AnalyticsStandIn.Shared;
        using var log = EngineLog.Capture();
        Analytics.TrackEvent("First_Load");
        t.Step(90);
        // Sent 90 frames after the first event, so that the order check at the end has two
        // different send times to compare.
        Analytics.TrackEvent("Waiting_Too", new Dictionary<string, object> { ["Level"] = 2 });
        t.Step(200);
        Assert.Empty(sdk.Named("First_Load"));
        t.StartServices();
        Assert.True(t.RunUntil(() => sdk.Named("First_Load").Count == 1 && sdk.Named("Waiting_Too").Count == 1));
        // Two more seconds would bring out a second delivery by a retry that was not stopped.
        t.Step(120);
        Assert.Single(sdk.Named("First_Load"));
        Assert.Single(sdk.Named("Waiting_Too"));
        // in the order they were sent
        Assert.True(sdk.Events.ToList().FindIndex(e => e.Name == "First_Load") < sdk.Events.ToList().FindIndex(e => e.Name == "Waiting_Too"));
        Assert.True(log.Contains("tracking event: First_Load  "));
    }
}
