using Platform.Analytics;
using Platform.Attribution;
using Platform.RemoteConfig;
using Platform.Social;
using Quarnel.Facebook;
using Quarnel.Firebase;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>The lifetime ad revenue and its milestones through the real analytics, attribution and social adapters.</summary>
public sealed class AdImpressionTrackerTests
{
    /// <summary>
    /// Without remote values both tracking flags are on, written in different case because either
    /// must be accepted. Pass an empty dictionary, not null, to start with the flags missing.
    /// </summary>
    static SdkHost Start(Dictionary<string, string>? remote = null, Action? before = null)
    {
        var sdk = ZovrekHost.Start(remote: remote ?? new Dictionary<string, string> { ["FB_TRACKING_IMPRESSION"] = "true", ["AF_TRACKING_IMPRESSION"] = "TRUE" }, before: before);
        ZovrekHost.SettleServices(sdk);
        Fetch(sdk);
        Assert.True(sdk.RunUntil(() => Core.GetService<IFacebookService>()!.IsSdkInitialized));
        return sdk;
    }

    /// <summary>
    /// The handler is added before the fetch and counts from zero, so only a load that succeeds
    /// after this point ends the wait, not the one made at the start.
    /// </summary>
    static void Fetch(SdkHost sdk)
    {
        var remote = Core.GetService<IFirebaseRemoteConfigService>()!;
        Assert.True(sdk.RunUntil(() => remote.IsRemoteConfigInitialized));
        int loads = 0;
        remote.RemoteConfigLoadingSucceeded += _ => loads++;
        remote.FetchRemoteConfig();
        Assert.True(sdk.RunUntil(() => loads > 0));
    }

    static AdImpressionTracker Tracker()
    {
        var tracker = new GameObject("AdImpressionTracker").AddComponent<AdImpressionTracker>();
        tracker.Initialize();
        return tracker;
    }

    static string[] AnalyticsMilestones() =>
        AnalyticsStandIn.Shared.Events.Where(e => e.Name.StartsWith("ad_revenue_over_", StringComparison.Ordinal)).Select(e => e.Name).ToArray();

    /// <summary>
    /// Takes all sendEvent entries without a filter on the name, so any other attribution event
    /// would break the exact comparisons too.
    /// </summary>
    static string[] AttributionMilestones() =>
        AttributionSdk.Shared.Journal.Entries.Where(e => e.Method == "sendEvent").Select(e => (string)e.Arguments[0]!).ToArray();

    static string[] SocialMilestones() =>
        SocialSdk.Shared.Events.Where(e => e.Name.StartsWith("ad_revenue_", StringComparison.Ordinal)).Select(e => e.Name).ToArray();

    static int Purchases() => SocialSdk.Shared.Journal.Count(nameof(SocialSdk.LogPurchase));

    [Fact]
    public void An_impression_that_passes_several_milestones_reports_each_in_order_and_the_total_is_stored()
    {
        using var sdk = Start();
        var tracker = Tracker();
        tracker.TrackImpression("IronSource", 0.05);
        Assert.Empty(AnalyticsMilestones());
        Assert.Empty(SocialMilestones());

        // The total goes from 0.05 to 0.45 and passes 0.1, 0.2, 0.3 and 0.4 in one step.
        // Attribution starts only at 0.3, so it gets two events, while the social SDK also logs
        // one purchase for each of the four.
        tracker.TrackImpression("IronSource", 0.40);
        Assert.Equal(["ad_revenue_over_0_1", "ad_revenue_over_0_2", "ad_revenue_over_0_3", "ad_revenue_over_0_4"], AnalyticsMilestones());
        Assert.Equal(["ad_revenue_over_0_3", "ad_revenue_over_0_4"], AttributionMilestones());
        Assert.Equal(["ad_revenue_0_10_usd", "ad_revenue_0_20_usd", "ad_revenue_0_30_usd", "ad_revenue_0_40_usd"], SocialMilestones());
        Assert.Equal(4, Purchases());
        Assert.Equal("0.45", Settings.GetString(AdImpressionTracker.LifetimeRevenueKey, ""));

        tracker.TrackImpression("IronSource", null); // nothing new, the total is saved as it is
        Assert.Equal(4, AnalyticsMilestones().Length);
        Assert.Equal("0.45", Settings.GetString(AdImpressionTracker.LifetimeRevenueKey, ""));
    }

    [Fact]
    public void Exactly_one_tenth_reaches_the_social_milestone_but_not_the_analytics_one()
    {
        using var sdk = Start();
        // The total equals the milestone exactly: the social one is met by "at least", the
        // analytics one needs "more than".
        Tracker().TrackImpression("IronSource", 0.1);
        Assert.Empty(AnalyticsMilestones());
        Assert.Equal(["ad_revenue_0_10_usd"], SocialMilestones());
    }

    /// <summary>
    /// A stored 0.1 counts as already passed, so going to 0.15 sends nothing, not even the
    /// analytics event that needs more than 0.1. From 0.35 to 0.45 only the 0.4 milestone is new.
    /// </summary>
    [Theory]
    [InlineData("0.1", 0.05, new string[0], new string[0])]
    [InlineData("lots", 0.15, new[] { "ad_revenue_over_0_1" }, new[] { "ad_revenue_0_10_usd" })] // not a number: counts as 0
    [InlineData("0.35", 0.1, new[] { "ad_revenue_over_0_4" }, new[] { "ad_revenue_0_40_usd" })]
    public void A_restart_carries_on_from_the_stored_total(string stored, double revenue, string[] analytics, string[] social)
    {
        // The total must be stored before Tracker runs, since a tracker carries its total on from
        // there.
        using var sdk = Start(before: () => Settings.SetString(AdImpressionTracker.LifetimeRevenueKey, stored));
        Tracker().TrackImpression("IronSource", revenue);
        Assert.Equal(analytics, AnalyticsMilestones());
        Assert.Equal(social, SocialMilestones());
    }

    [Fact]
    public void Attribution_milestones_passed_while_its_flag_is_off_are_not_sent_later_in_the_run()
    {
        using var sdk = Start(new Dictionary<string, string>());
        var tracker = Tracker();
        // Passes 0.3, the first attribution milestone, while the flag is missing. It is used up
        // although nothing was sent.
        tracker.TrackImpression("IronSource", 0.35);
        Assert.Empty(AttributionMilestones());

        RemoteConfigStandIn.Shared.Script.Values = new Dictionary<string, string> { ["AF_TRACKING_IMPRESSION"] = "true" };
        Fetch(sdk);
        // The total is now 0.45. Only 0.4 is new, so the missed 0.3 does not appear even with the
        // flag on.
        tracker.TrackImpression("IronSource", 0.1);
        Assert.Equal(["ad_revenue_over_0_4"], AttributionMilestones());
        Assert.Equal(0, Purchases()); // its own flag is off
    }

    /// <summary>
    /// A blank entry in a list matches nothing and " a " counts as "a". An empty whitelist lets all
    /// sources through, and a name on both lists is refused.
    /// </summary>
    [Theory]
    [InlineData(" a , ,b ", "", "unknown", false)]
    [InlineData(" a , ,b ", "", "b", true)]
    [InlineData("", "", "unknown", true)]
    [InlineData("", "x,unknown", "unknown", false)]
    [InlineData("unknown", "unknown", "unknown", false)]
    public void The_source_lists_are_trimmed_names_and_the_blacklist_wins(string whitelist, string blacklist, string source, bool sent)
    {
        // The social flag is left out on purpose: it governs the purchases, and the social
        // milestones are still expected without it. The failed conversion keeps install data from
        // naming a source of its own.
        using var sdk = Start(new Dictionary<string, string>
        {
            ["AF_TRACKING_IMPRESSION"] = "TRUE",
            ["AF_REVENUE_WHITELIST"] = whitelist,
            ["AF_REVENUE_BLACKLIST"] = blacklist,
            ["FB_REVENUE_WHITELIST"] = whitelist,
            ["FB_REVENUE_BLACKLIST"] = blacklist,
        }, before: () => AttributionSdk.Shared.Script.Conversion = ConversionAnswer.Failure("timeout"));
        // For "unknown" nothing is written here, so those rows test what the tracker uses when no
        // source name was ever received.
        if (source != "unknown") Settings.SetString(AppsFlyerProvider.AdSourceKey, source);
        Tracker().TrackImpression("IronSource", 0.35);
        Assert.Equal(sent ? ["ad_revenue_over_0_3"] : [], AttributionMilestones());
        Assert.Equal(sent ? 3 : 0, SocialMilestones().Length);
        Assert.Equal(3, AnalyticsMilestones().Length); // analytics does not look at the source
    }

    [Fact]
    public void The_purchase_of_a_tenth_goes_with_the_milestones_from_0_1_to_1_only()
    {
        using var sdk = Start();
        var tracker = Tracker();
        // 0.95 passes the nine milestones from 0.1 to 0.9, with a purchase for each.
        tracker.TrackImpression("IronSource", 0.95);
        Assert.Equal(9, Purchases());
        // The total of 60.95 passes twelve more milestones, up to 50. Only the one at 1 brings a
        // purchase, which makes ten.
        tracker.TrackImpression("IronSource", 60);
        Assert.Equal(21, SocialMilestones().Length);
        Assert.Equal("ad_revenue_50_00_usd", SocialMilestones()[^1]);
        Assert.Equal(10, Purchases());
        Assert.True(sdk.Logged("AdImpressionTracker :: SentImpressionToFacebook :: Log :: Purchase 0.1$"));
    }
}
