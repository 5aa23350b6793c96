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

        // the banner, shown a second after ads start, has impressions of its own
        static AnalyticsEvent[] Videos() => AnalyticsStandIn.Shared.Named("ad_impression").Where(e => e["ad_format"] == "rewarded_video").ToArray();
        Assert.True(t.RunUntil(() => Videos().Length == 1));
        var impression = Videos()[0];
        Assert.Equal("RV_COLLECT_X3", impression["ad_unit_name"]);
        double banners = AnalyticsStandIn.Shared.Named("ad_impression").Count(e => e["ad_format"] == "banner") * MediationSdk.Shared.Script.BannerRevenue!.Value;
        var stored = double.Parse(Settings.GetString(AdImpressionTracker.LifetimeRevenueKey, "0"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(MediationSdk.Shared.Script.RewardedRevenue!.Value + banners, stored, 9);
    }
}
