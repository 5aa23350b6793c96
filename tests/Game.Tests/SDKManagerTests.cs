/*
 * Covers what SDKManager does at launch: it takes review mode from the remote version, counts
 * launches, reports the first one and keeps a single instance across scene loads. The tests add
 * the component to a GameTestHost and step frames or seconds. Its state is static, so each test
 * sets the values it depends on before the manager starts.
 */
using Platform.Analytics;
using Platform.RemoteConfig;

namespace Game.Tests;

public class SDKManagerTests
{
    [Theory]
    [InlineData("2.7", "2.7", false, true)]
    [InlineData("2.7.0", "2.7", false, false)] // a missing part counts lower: 2.7 < 2.7.0
    [InlineData("2.8", "2.7.1", false, false)]
    [InlineData("1.0", "2.7", false, true)]
    [InlineData("0", "2.7", true, true)]     // no dot: left as it was
    [InlineData("2.x", "2.7", true, true)]   // not a version: left as it was
    [InlineData("2.x", "2.7", false, false)]
    public void Review_mode_follows_the_remote_version(string remote, string appVersion, bool before, bool expected)
    {
        // Review mode is on when the remote version is not above the app's: 1.0 against 2.7 turns
        // it on, 2.8 against 2.7.1 turns it off.
        using var t = new GameTestHost();
        // The version is shared by the whole process, so it is put back in the finally block even
        // if an assertion fails.
        var oldVersion = AppInfo.Version;
        AppInfo.Version = appVersion;
        try
        {
            FakeRemoteConfig.Bind(("REVIEW_MODE", remote));
            FakeAdsProvider.Bind();
            // Set beforehand because a remote value that is not a version must leave it alone,
            // which is tested from both true and false.
            SDKManager.reviewMode = before;
            using var log = EngineLog.Capture();
            new GameObject("SDKManager").AddComponent<SDKManager>();
            t.Step();
            Assert.Equal(expected, SDKManager.reviewMode);
            Assert.True(log.Contains("Review mode: " + remote));
        }
        finally { AppInfo.Version = oldVersion; }
    }

    [Fact]
    public void First_launch_is_counted_once_and_a_second_manager_destroys_itself()
    {
        // The scene builds a new manager at each load, which is how a duplicate arises later on.
        using var t = new GameTestHost(o => o.Scenes.Add(new SceneDefinition("Level", () => new GameObject("SDKManager").AddComponent<SDKManager>())));
        var remote = RemoteConfigStandIn.Shared;
        remote.Script.Values = new Dictionary<string, string> { ["REVIEW_MODE"] = "0" };
        t.StartServices();
        t.World.Scenes.LoadNow(0);
        var first = SDKManager.instance;
        Assert.NotNull(first);
        Assert.True(SDKManager.isFirstPlay);
        Assert.Equal(1, SDKManager.timesPlayed);

        // The event is sent some time after the start, so it is waited for and not checked at
        // once.
        Assert.True(t.RunUntil(() => AnalyticsStandIn.Shared.Named("First_Load").Count == 1));
        t.World.Scenes.LoadNow(0); // the scene brings another manager: it goes, the first stays
        t.Step();
        Assert.Same(first, SDKManager.instance);
        Assert.Single(GameObject.FindObjectsOfType<SDKManager>());
        // The duplicate must go before it counts a launch, or this would be 2.
        Assert.Equal(1, SDKManager.timesPlayed);

        // Both counters rise by one a second. A duplicate still running would add to them too, and
        // 3 s would give 6.
        int played = SDKManager.timeInGame, sinceInterstitial = Ads.timeFromLastInterstitial;
        t.Host.RunSeconds(3);
        Assert.Equal(played + 3, SDKManager.timeInGame);
        Assert.Equal(sinceInterstitial + 3, Ads.timeFromLastInterstitial);
        // The first-play mark ends within these two minutes, while the event stays at one.
        t.Host.RunSeconds(120);
        Assert.False(SDKManager.isFirstPlay);
        Assert.Single(AnalyticsStandIn.Shared.Named("First_Load"));
    }

    [Fact]
    public void A_later_launch_sends_no_first_load()
    {
        using var t = new GameTestHost();
        // Three earlier launches, so this one becomes the fourth and is no first play.
        SDKManager.timesPlayed = 3;
        RemoteConfigStandIn.Shared.Script.Values = new Dictionary<string, string> { ["REVIEW_MODE"] = "0" };
        t.StartServices();
        new GameObject("SDKManager").AddComponent<SDKManager>();
        Assert.True(t.RunUntil(() => RemoteParameters.IsRemoteConfigReady()));
        // Time for a wrongly sent event to appear once the configuration is ready; checking at
        // once could miss it.
        t.Host.RunSeconds(3);
        Assert.False(SDKManager.isFirstPlay);
        Assert.Equal(4, SDKManager.timesPlayed);
        Assert.Empty(AnalyticsStandIn.Shared.Named("First_Load"));
    }
}
