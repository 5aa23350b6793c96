using Platform.Analytics;
using Platform.Mediation;
using Platform.RemoteConfig;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>The whole publishing road on the headless host with every stand-in: consent, remote values, the SDK's start and a rewarded video through its provider.</summary>
public class PublishingSdkTests
{
    [Fact]
    public void A_collect_video_watched_through_the_provider_pays_and_its_revenue_is_stored_and_journaled()
    {
        using var t = new GameTestHost();
        RemoteConfigStandIn.Shared.Script.Values = new Dictionary<string, string> { ["REVIEW_MODE"] = "0", ["video_active"] = "true" };
        MediationSdk.Shared.Script.AdSeconds = 0.2f;
        MediationSdk.Shared.Script.QueueShows(ShowOutcome.Watched);
        t.StartServices();
        new GameObject("SDKManager").AddComponent<SDKManager>();

        Assert.True(t.RunUntil(() => Zovrek.InitializationComplete && Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3)));
        Assert.True(MediationSdk.Shared.HasConsent); // the ads template was granted with the rest
        Assert.Equal("truckpark-desktop", MediationSdk.Shared.AppKey);
        Assert.NotNull(GameObject.Find("Zovrek/IronSourceProvider"));

        bool? paid = null;
        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, ok => paid = ok);
        Assert.True(t.RunUntil(() => paid is not null));
        Assert.True(paid);
        Assert.Equal(1, Ads.adsWatched);
        Assert.Equal(1, Settings.GetInt(IronSourceProvider.ShowedVideoKey, 0));

        Assert.True(t.RunUntil(() => AnalyticsStandIn.Shared.Named("ad_impression").Count == 1));
        var impression = AnalyticsStandIn.Shared.Named("ad_impression")[0];
        Assert.Equal("rewarded_video", impression["ad_format"]);
        Assert.Equal("RV_COLLECT_X3", impression["ad_unit_name"]);
        Assert.Equal(MediationSdk.Shared.Script.RewardedRevenue!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), Settings.GetString(AdImpressionTracker.LifetimeRevenueKey, ""));
    }
}
