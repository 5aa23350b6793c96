using Platform.Mediation;
using Platform.RemoteConfig;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>The ad roads as the game takes them: the service start-up, the SDK and its provider over the mediation stand-in.</summary>
public class AdRoadTests
{
    static GameTestHost Start(params ShowOutcome[] shows)
    {
        var t = new GameTestHost();
        RemoteConfigStandIn.Shared.Script.Values = new Dictionary<string, string> { ["REVIEW_MODE"] = "0" };
        MediationSdk.Shared.Script.AdSeconds = 0.2f;
        MediationSdk.Shared.Script.QueueShows(shows);
        new GameObject(nameof(SDKManager)).AddComponent<SDKManager>();
        GameTestHost.StartServicesNow(consented: true);
        t.ServicesStarted();
        Assert.True(t.RunUntil(() => MediationSdk.Shared.IsBannerVisible && Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3)));
        return t;
    }

    [Fact]
    public void Collect_x3_answers_once_per_video_and_the_banner_comes_back()
    {
        using var t = Start(ShowOutcome.Watched, ShowOutcome.ClosedEarly, ShowOutcome.ClosedEarly);
        var sdk = MediationSdk.Shared;
        var answers = new List<string>();

        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, ok => answers.Add("watched " + ok));
        Assert.True(t.RunUntil(() => answers.Count == 1));
        // then the placement is capped: nothing to show, this caller hears false at once
        sdk.Script.Cap("RV_COLLECT_X3");
        Assert.False(Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3));
        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, ok => answers.Add("nothing " + ok));
        Assert.Equal(["watched True", "nothing False"], answers);
        Assert.Equal(1, Ads.adsWatched);
        sdk.Script.Uncap("RV_COLLECT_X3");
        Assert.True(t.RunUntil(() => sdk.IsBannerVisible && Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3)));

        // a video shown past the facade ends: the caller that already heard false is not called again
        Zovrek.ShowRewarded("RV_MENU_UPGRADE");
        Assert.True(t.RunUntil(() => Ads.adsWatched == 2));
        Assert.Equal(["watched True", "nothing False"], answers);
        Assert.True(t.RunUntil(() => sdk.IsBannerVisible && Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3)));

        // the next video is cancelled: only its own caller hears, and nobody twice
        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, ok => answers.Add("cancelled " + ok));
        Assert.True(t.RunUntil(() => answers.Count == 3));
        t.Host.RunSeconds(2);
        Assert.Equal(["watched True", "nothing False", "cancelled False"], answers);
        Assert.Equal(3, Ads.adsWatched);
        Assert.Equal(3, sdk.Journal.Count("ShowRewardedVideo"));
        Assert.True(t.RunUntil(() => sdk.IsBannerVisible));
    }

    [Fact]
    public void A_closed_collect_interstitial_resets_the_pacing()
    {
        using var t = Start(ShowOutcome.Watched);
        var sdk = MediationSdk.Shared;
        Assert.True(t.RunUntil(() => sdk.IsInterstitialReady()));
        Ads.timeFromLastInterstitial = 75;
        int closed = 0;
        Ads.ShowInterstitial(Ads.AdVariant.I_COLLECT, () => closed++);
        Assert.Equal("I_COLLECT", sdk.Journal.Last("ShowInterstitial")!.Arguments[0]);
        Assert.True(t.RunUntil(() => closed == 1));
        Assert.Equal((0, 0), (Ads.timeFromLastInterstitial, Ads.interstitialChances));
        Assert.Equal(1, Ads.adsWatched);

        // paced out now: the next collect goes on at once without an ad
        Ads.ShowInterstitial(Ads.AdVariant.I_COLLECT, () => closed++);
        Assert.Equal(2, closed);
        Assert.Equal(1, sdk.Journal.Count("ShowInterstitial"));
        Assert.True(t.RunUntil(() => sdk.IsBannerVisible));
    }
}
