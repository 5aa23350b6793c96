/*
 * Exercises the static Ads facade against a fake provider and a fake remote config, without real
 * ads. A test binds the fakes, sets readiness and pacing counters by hand, calls Ads, and then
 * raises the provider's end events itself, such as Success, Cancel or InterstitialClose.
 * Callbacks, recorded provider calls and log lines show the result. Ads, SDKManager and Settings
 * hold static state, so each test creates its own GameTestHost before touching them.
 */
using Platform.Analytics;
using Vaskor.Mirelund;

namespace Game.Tests;

public class AdsFacadeTests
{
    static int NoFills(LogCapture log) => log.Lines.Count(l => l.Message.StartsWith(FakeAdsProvider.NoFillLine, StringComparison.Ordinal));

    /// <summary>
    /// Reads "key=value;key=value" into the fake config. An empty string adds nothing, and a value
    /// must not contain '=' or ';', because the text is split at both.
    /// </summary>
    static void Remote(FakeRemoteConfig remote, string values)
    {
        foreach (var pair in values.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            remote.Values[kv[0]] = kv[1];
        }
    }

    /// <summary>
    /// The columns are review mode, remote values, provider readiness, expected answer and number
    /// of no-fill reports. Review mode and the switches answer false without a report; only a
    /// provider that is not ready causes one, unless check_no_fill is false. The unreadable value
    /// "abc" leaves video_active on, and a rewarded_disabled_ key acts only on the variant named in
    /// it, so the one for collect_x3 leaves RV_REVIVE available.
    /// </summary>
    [Theory]
    [InlineData(false, "", true, true, 0)]
    [InlineData(false, "", false, false, 1)]
    [InlineData(true, "", true, false, 0)]
    [InlineData(false, "video_active=false", true, false, 0)]
    [InlineData(false, "video_active=abc", true, true, 0)]
    [InlineData(false, "rewarded_disabled_rv_revive=true", true, false, 0)]
    [InlineData(false, "rewarded_disabled_rv_collect_x3=true", true, true, 0)]
    [InlineData(false, "check_no_fill=false", false, false, 0)]
    [InlineData(false, "check_no_fill_once_per_variant=true", false, false, 1)]
    public void Rewarded_availability(bool review, string remote, bool sdkReady, bool expected, int noFillReports)
    {
        using var t = new GameTestHost();
        Remote(FakeRemoteConfig.Bind(), remote);
        var sdk = FakeAdsProvider.Bind();
        sdk.RewardedReady = sdkReady;
        SDKManager.reviewMode = review;
        using var log = EngineLog.Capture();

        Assert.Equal(expected, Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE, "_shop"));
        t.Step(); // the no-fill report goes out at the end of the frame
        Assert.Equal(noFillReports, NoFills(log));
        if (!review && expected) Assert.Contains("IsVideoAvailable RV_REVIVE_shop", sdk.Calls);
    }

    [Fact]
    public void No_fill_is_reported_once_per_variant_until_a_video_is_ready_again()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind(("check_no_fill_once_per_variant", "true"));
        var sdk = FakeAdsProvider.Bind();
        using var log = EngineLog.Capture();
        // Three misses in one frame give a single report, because the variant is marked after the
        // first.
        for (int i = 0; i < 3; i++) Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE, "");
        t.Step();
        Assert.Equal(1, NoFills(log));
        Ads.IsRewardedAvailable(Ads.AdVariant.RV_SHOP_UNLOCK, "");
        t.Step();
        Assert.Equal(2, NoFills(log)); // each variant has its own
        sdk.RewardedReady = true;
        // The successful check clears the mark of RV_REVIVE, so the next miss is reported again:
        // one, plus one for the shop variant, plus this one makes three.
        Assert.True(Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE, ""));
        sdk.RewardedReady = false;
        Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE, "");
        t.Step();
        Assert.Equal(3, NoFills(log));
    }

    /// <summary>
    /// The columns are remote values, review mode, stored ads-disabled value, seconds since the
    /// last interstitial, chances, provider readiness and expected answer. Both limits are
    /// inclusive: 60 s passes where 59 s fails. With dependency 2, 3599 s and one chance miss both
    /// limits, so neither helps; lowering the time limit to 100 lets 100 s pass without any chance.
    /// </summary>
    [Theory]
    // defaults, dependency 1: both the 60 s and one chance must be met
    [InlineData("", false, 0, 59, 5, true, false)]
    [InlineData("", false, 0, 60, 1, true, true)]
    [InlineData("", false, 0, 60, 0, true, false)]
    [InlineData("", false, 0, 60, 1, false, false)]
    [InlineData("INTERSTITIAL_AD_TIME_INTERVAL=30;INTERSTITIAL_AD_FREQUENCY_INTERVAL=3", false, 0, 30, 3, true, true)]
    [InlineData("INTERSTITIAL_AD_TIME_INTERVAL=30;INTERSTITIAL_AD_FREQUENCY_INTERVAL=3", false, 0, 30, 2, true, false)]
    // any other dependency: either 3600 s or two chances
    [InlineData("INTERSTITIAL_AD_INTERVAL_DEPENDENCY=0", false, 0, 3600, 0, true, true)]
    [InlineData("INTERSTITIAL_AD_INTERVAL_DEPENDENCY=0", false, 0, 10, 2, true, true)]
    [InlineData("INTERSTITIAL_AD_INTERVAL_DEPENDENCY=0", false, 0, 10, 1, true, false)]
    [InlineData("INTERSTITIAL_AD_INTERVAL_DEPENDENCY=2", false, 0, 3599, 1, true, false)]
    [InlineData("INTERSTITIAL_AD_INTERVAL_DEPENDENCY=2;INTERSTITIAL_AD_TIME_INTERVAL=100", false, 0, 100, 0, true, true)]
    // switches
    [InlineData("", true, 0, 999, 9, true, false)]
    [InlineData("INTERSTITIALS_ACTIVE=false", false, 0, 999, 9, true, false)]
    [InlineData("interstitials_disabled_i_collect=TRUE", false, 0, 999, 9, true, false)]
    [InlineData("interstitials_disabled_i_retry=true", false, 0, 999, 9, true, true)]
    [InlineData("", false, 1, 999, 9, true, false)]
    [InlineData("", false, 2, 999, 9, true, true)]
    public void Interstitial_pacing_and_switches(string remote, bool review, int adsDisabled, int seconds, int chances, bool sdkReady, bool expected)
    {
        using var t = new GameTestHost();
        Remote(FakeRemoteConfig.Bind(), remote);
        var sdk = FakeAdsProvider.Bind();
        sdk.InterstitialReady = sdkReady;
        SDKManager.reviewMode = review;
        // Only the stored value 1 blocks interstitials; the row with 2 expects them to stay
        // available, so this is not a plain non-zero test.
        Settings.SetInt(Ads.AdsDisabledKey, adsDisabled);
        // The counters are written directly, so no row has to wait out its interval.
        Ads.timeFromLastInterstitial = seconds;
        Ads.interstitialChances = chances;

        Assert.Equal(expected, Ads.IsInterstitialAvailable(Ads.AdVariant.I_COLLECT));
    }

    [Fact]
    public void A_rewarded_video_answers_its_caller_once()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind();
        var sdk = FakeAdsProvider.Bind();
        var answers = new List<bool>();
        int started = 0;

        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, answers.Add, "", () => started++);
        Assert.Equal([false], answers); // no video: false at once, the start callback too
        Assert.Equal(1, started);
        Assert.Equal(0, sdk.Count("ShowVideo"));
        sdk.Success(); // a late event of some earlier video does not answer it again
        Assert.Equal([false], answers);

        answers.Clear();
        sdk.RewardedReady = true;
        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, answers.Add, "_again", () => started++);
        Assert.Contains("IsVideoAvailable RV_COLLECT_X3", sdk.Calls);   // tested without the suffix
        Assert.Contains("ShowVideo RV_COLLECT_X3_again", sdk.Calls);     // shown with it
        // For a video that is really shown, the start callback waits for this display event, which
        // takes the count from one to two.
        sdk.VideoDisplay();
        Assert.Equal(2, started);
        Assert.True(Ads.IsWatchingAd);
        sdk.Success();
        // The first Success used up the callback, so the second finds none and the list keeps one
        // answer.
        sdk.Success();
        Assert.Equal([true], answers);
        Assert.False(Ads.IsWatchingAd);

        answers.Clear();
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, answers.Add);
        sdk.Cancel();
        // The cancelled request was already answered, so this one starts with no callback pending;
        // cancel and failure each answer false.
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, answers.Add);
        sdk.Fail();
        Assert.Equal([false, false], answers);
    }

    [Fact]
    public void A_newer_rewarded_request_replaces_an_unanswered_callback_and_says_so()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind();
        var sdk = FakeAdsProvider.Bind();
        sdk.RewardedReady = true;
        using var log = EngineLog.Capture();
        // Null means the callback never ran, which a plain bool could not tell from an answer of
        // false.
        bool? first = null, second = null;
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, ok => first = ok);
        Ads.ShowRewarded(Ads.AdVariant.RV_SHOP_UNLOCK, ok => second = ok);
        sdk.Success();
        Assert.Null(first);
        Assert.True(second);
        Assert.True(log.Contains("a rewarded-video callback that was never called is replaced by the one for RV_SHOP_UNLOCK", LogLevel.Warning));
    }

    [Fact]
    public void Interstitial_close_resets_the_pacing_and_a_failure_does_not()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind();
        var sdk = FakeAdsProvider.Bind();
        sdk.InterstitialReady = true;
        // 60 s meets the default time limit, and the show call adds the one chance still needed,
        // so the ad goes out although the chances started at zero.
        Ads.timeFromLastInterstitial = 60;
        int calls = 0;

        Ads.ShowInterstitial(Ads.AdVariant.I_COLLECT, () => calls++); // the first chance already counts
        Assert.Contains("ShowAdWithLocation I_COLLECT", sdk.Calls);
        Assert.Equal(0, calls);
        sdk.InterstitialFail();
        Assert.Equal(1, calls);
        // A failed ad keeps the 60 s and the chance, so the next request is shown without new
        // waiting. Only the close event sets both back to zero.
        Assert.Equal((60, 1), (Ads.timeFromLastInterstitial, Ads.interstitialChances));

        Ads.ShowInterstitial(Ads.AdVariant.I_RETRY, () => calls++);
        sdk.InterstitialDisplay();
        sdk.InterstitialClose();
        Assert.Equal(2, calls);
        Assert.Equal((0, 0), (Ads.timeFromLastInterstitial, Ads.interstitialChances));

        Ads.ShowInterstitial(Ads.AdVariant.I_RETRY, () => calls++); // paced out: the callback runs at once
        Assert.Equal(3, calls);
        // The third request was refused by the pacing and never reached the provider, so the count
        // stays at two.
        Assert.Equal(2, sdk.Count("ShowAdWithLocation"));
        sdk.InterstitialClose(); // nothing pending any more
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_watched_video_resets_interstitial_pacing_when_both_remote_switches_say_so()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind(("RESET_INTERSTITIAL_INTERVAL", "true"), ("RV_RESET_INT_QUEUE", "true"));
        var sdk = FakeAdsProvider.Bind();
        sdk.RewardedReady = true;
        Ads.timeFromLastInterstitial = 500;
        Ads.interstitialChances = 4;
        // A null callback is accepted, and the pacing is still reset when the video succeeds.
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, null);
        sdk.Success();
        Assert.Equal((0, 0), (Ads.timeFromLastInterstitial, Ads.interstitialChances));
    }

    [Fact]
    public void Finished_ads_are_counted_and_milestones_reported()
    {
        using var t = new GameTestHost();
        FakeRemoteConfig.Bind();
        var sdk = FakeAdsProvider.Bind();
        // The milestone goes out as an analytics event, so the services have to run before the
        // counting starts.
        t.StartServices();
        // End events count even though no ad was requested here. Four of them stay below the first
        // milestone, the fifth reports it, and the sixth sends nothing.
        for (int i = 0; i < 4; i++) sdk.Cancel();
        Assert.Empty(AnalyticsStandIn.Shared.Named("ADS_WATCHED"));
        sdk.InterstitialFail(); // the 5th end event, of any kind
        sdk.Success();
        var sent = Assert.Single(AnalyticsStandIn.Shared.Named("ADS_WATCHED"));
        Assert.Equal("5", sent["Count"]);
        Assert.Equal(6, Ads.adsWatched);

        // The next event makes 301, which is no milestone, so the list still holds only the report
        // for five.
        Ads.adsWatched = 300;
        sdk.Success();
        Assert.Single(AnalyticsStandIn.Shared.Named("ADS_WATCHED"));
    }

    [Fact]
    public void The_banner_is_asked_for_once_and_never_after_ads_are_bought_off()
    {
        using var t = new GameTestHost();
        var remote = FakeRemoteConfig.Bind();
        var sdk = FakeAdsProvider.Bind();

        Ads.ShowBanner();
        Ads.ShowBanner();
        Assert.Equal(1, sdk.Count("ShowBanner"));
        int hides = sdk.Count("HideBanner"); // the strip is cleared before its first turn
        // A purchase stores 1 under AdsDisabledKey and hides the visible banner once; from then on
        // ShowBanner asks for nothing.
        SDKManager.BlockAdsAfterBuyingInapp();
        Assert.Equal(1, Settings.GetInt(Ads.AdsDisabledKey));
        Assert.Equal(hides + 1, sdk.Count("HideBanner"));
        Ads.ShowBanner();
        Assert.Equal(1, sdk.Count("ShowBanner"));

        // a purchase before any banner: none is ever asked for; rewarded videos stay on
        Ads.Reset();
        // Both static layers are cleared and a new fake is bound, so its call counts start at zero
        // and no earlier banner is remembered.
        Zovrek.Reset();
        t.Step();
        sdk = FakeAdsProvider.Bind();
        sdk.RewardedReady = true;
        SDKManager.BlockAdsAfterBuyingInapp();
        Ads.ShowBanner();
        Assert.Equal(0, sdk.Count("ShowBanner") + sdk.Count("HideBanner"));
        Assert.True(Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE));

        // The purchase is undone first, so that BANNERS_ACTIVE alone has to stop the banner.
        Settings.SetInt(Ads.AdsDisabledKey, 0);
        remote.Values["BANNERS_ACTIVE"] = "false";
        Ads.ShowBanner();
        SDKManager.reviewMode = true;
        // With the switch gone again, review mode is the only thing left to refuse the request.
        remote.Values.Remove("BANNERS_ACTIVE");
        Ads.ShowBanner();
        Assert.Equal(0, sdk.Count("ShowBanner"));
    }

    [Fact]
    public void Without_an_sdk_nothing_is_ready_and_callers_hear_at_once()
    {
        using var t = new GameTestHost();
        bool? answer = null;
        int interstitial = 0;
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, ok => answer = ok);
        Ads.ShowInterstitial(Ads.AdVariant.I_COLLECT, () => interstitial++);
        // Assert.False also fails on null, so this proves that the callback ran, not just that it
        // was never told true.
        Assert.False(answer);
        Assert.Equal(1, interstitial);
        Assert.False(Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE));
    }
}
