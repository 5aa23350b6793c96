/*
 * Reports level progress and watched ads to analytics. Level events go out twice: to the level SDK
 * under a name built from the stored level plus one, and through Analytics.TrackEvent as
 * "Level_Played" with the raw level among its parameters. The ad events go to the level SDK alone.
 */
using System.Globalization;
using Platform.Analytics;

namespace Game.Publishing.Facade;

/// <summary>The level-progression events: start, complete, fail and reset of the stored level.</summary>
public static class AnalyticsManager
{
    const string World = "World1";

    static int StoredLevel => LevelProgress.Stored;

    public static void LogLevelStartEvent() => LogProgression(ProgressionStatus.Start, "Start", null);

    public static void LogLevelCompleteEvent() => LogProgression(ProgressionStatus.Complete, "Complete", null);

    public static void LogLevelFailEvent(UIFailScreen.LevelFailState failState) => LogProgression(ProgressionStatus.Fail, "Failed", failState);

    public static void LogLevelReset()
    {
        int n = StoredLevel;
        AnalyticsStandIn.Shared.AddDesignEvent("Level_" + (n + 1).ToString(CultureInfo.InvariantCulture) + "_Reset");
        Analytics.TrackEvent("Level_Played", LevelParameters(n, "Reset", null));
    }

    public static void LogGARewardedAdEvent(string placement) =>
        AnalyticsStandIn.Shared.AddAdEvent("RewardReceived", "RewardedVideo", "MAX", placement);

    public static void LogGAInterAdEvent(string placement) =>
        AnalyticsStandIn.Shared.AddAdEvent("Show", "Interstitial", "MAX", placement);

    static void LogProgression(ProgressionStatus status, string state, UIFailScreen.LevelFailState? failState)
    {
        // Read once so both reports describe the same level: a stored 4 gives "Level5" here and
        // "4" in the parameters.
        int n = StoredLevel;
        AnalyticsStandIn.Shared.AddProgressionEvent(status, World, "Level" + (n + 1).ToString(CultureInfo.InvariantCulture));
        Analytics.TrackEvent("Level_Played", LevelParameters(n, state, failState));
    }

    /// <summary>
    /// Captures control type and minigame flag at call time, so an event that waits for the service
    /// keeps them. Never empty, so TrackEvent skips the social SDK.
    /// </summary>
    static Dictionary<string, object> LevelParameters(int n, string state, UIFailScreen.LevelFailState? failState)
    {
        var p = new Dictionary<string, object>
        {
            ["Level_"] = n.ToString(CultureInfo.InvariantCulture),
            ["State_"] = state,
            ["Controls_"] = GameManager._controlType.ToString(),
        };
        // Only a failure carries this key; other states omit it.
        if (failState is { } reason) p["FailState_"] = reason.ToString();
        p["Minigame_"] = LevelManager.isMinigame ? "yes" : "no";
        return p;
    }
}
