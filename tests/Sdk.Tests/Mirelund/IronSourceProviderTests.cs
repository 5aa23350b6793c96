using Platform.Analytics;
using Platform.Mediation;
using Platform.Native;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>The mediation provider as the SDK makes it, over the real adapters and the mediation stand-in.</summary>
public sealed class IronSourceProviderTests
{
    static MediationSdk Mediation => MediationSdk.Shared;

    /// <summary>
    /// The script and the before callback run while the host is being built, ahead of any SDK call.
    /// Pass waitForInit as false when the script holds initialization or gives no rewarded fill,
    /// because the wait for an available video would then fail the test.
    /// </summary>
    static (SdkHost Sdk, IronSourceProvider Provider) Start((string, object)[]? list = null, Action<MediationScript>? script = null, Action? before = null, bool waitForInit = true)
    {
        var sdk = ZovrekHost.Start(list, before: () =>
        {
            Mediation.Script.AdSeconds = 0.2f;
            script?.Invoke(Mediation.Script);
            before?.Invoke();
        });
        ZovrekHost.SettleServices(sdk);
        Zovrek.StartZovrek();
        Assert.True(sdk.RunUntil(() => Zovrek.InitializationComplete));
        var provider = (IronSourceProvider)Zovrek.Instance!.adsProvider!;
        if (waitForInit) Assert.True(sdk.RunUntil(() => provider.IsVideoAvailable("any")));
        return (sdk, provider);
    }

    // steps one frame after the native answers already posted arrived
    static void Frame(SdkHost sdk)
    {
        // Draining first makes sure the posted native answers are in before the step handles them,
        // which keeps the measured pauses close to game time.
        NativeThread.Drain(TimeSpan.FromSeconds(2));
        sdk.Step();
    }

    [Fact]
    public void Failed_interstitial_loads_are_retried_after_a_growing_pause()
    {
        // Three failures and then a fill give four loads: the one at start-up, sent before the
        // test subscribes, and three retries that raise the request event.
        var (sdk, provider) = Start(script: s => s.QueueInterstitialLoads(LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.NoFill, LoadOutcome.Fill));
        using var _ = sdk;
        var requests = new List<float>();
        provider.GetInterstitialRequestEvent += () => requests.Add(Time.RealtimeSinceStartup);
        // the first load went out with the start-up; the retries follow the failures
        float start = Time.RealtimeSinceStartup;
        while (requests.Count < 3 && Time.RealtimeSinceStartup - start < 10f) Frame(sdk);
        Assert.Equal(3, requests.Count);
        // The pauses grow by a factor of about 1.41, the square root of two: 1.41 s, 2 s, then
        // 2.83 s. The gap between the first two retries is thus the second pause, and the next gap
        // is the third.
        Assert.InRange(requests[1] - requests[0], 2f, 2.1f);
        Assert.InRange(requests[2] - requests[1], 2.83f, 2.93f);
        Assert.True(sdk.RunUntil(() => provider.IsInterstitialReady("level_end")));
        Assert.Equal(4, Mediation.Journal.Count("LoadInterstitial"));
    }

    [Fact]
    public void The_first_retry_waits_about_1_41_s()
    {
        var (sdk, provider) = Start(script: s => s.QueueInterstitialLoads(LoadOutcome.NoFill, LoadOutcome.Fill));
        using var _ = sdk;
        float? failedAt = null, requestedAt = null;
        // The null-coalescing assignment keeps the first failure and the first retry, so later
        // events cannot move the measured times.
        provider.InterstitialCachedFailEvent += () => failedAt ??= Time.RealtimeSinceStartup;
        provider.GetInterstitialRequestEvent += () => requestedAt ??= Time.RealtimeSinceStartup;
        float start = Time.RealtimeSinceStartup;
        while (requestedAt is null && Time.RealtimeSinceStartup - start < 5f) Frame(sdk);
        Assert.NotNull(failedAt);
        Assert.InRange(requestedAt!.Value - failedAt!.Value, 1.41f, 1.5f);
    }

    [Fact]
    public void A_capped_placement_is_not_ready_and_starts_no_load_and_a_second_show_is_ignored()
    {
        var (sdk, provider) = Start(script: s => s.Cap("capped"));
        using var _ = sdk;
        Assert.True(sdk.RunUntil(() => provider.IsInterstitialReady("level_end")));
        // Taken once an interstitial is ready, so an unchanged count afterwards shows that asking
        // about the capped placement requested nothing.
        int loads = Mediation.Journal.Count("LoadInterstitial");
        Assert.False(provider.IsInterstitialReady("capped"));
        Assert.Equal(loads, Mediation.Journal.Count("LoadInterstitial"));

        var displayed = new List<string>();
        provider.InterstitialDisplayEvent += displayed.Add;
        provider.ShowAdWithLocation("level_end");
        // Called before any frame has passed, so the first show is still in progress and this one
        // must not reach the mediation.
        provider.ShowAdWithLocation("level_end");
        Assert.Equal(1, Mediation.Journal.Count("ShowInterstitial"));
        Assert.True(sdk.RunUntil(() => displayed.Count == 1));
        Assert.Equal("level_end", displayed[0]);
    }

    /// <summary>
    /// The rows cover a reward 0.4 s after the close, a watched video with the script's default
    /// timing, and an early close that brings no reward and must end as cancelled.
    /// </summary>
    [Theory]
    [InlineData(ShowOutcome.Watched, 0.4, true)]
    [InlineData(ShowOutcome.Watched, null, true)]
    [InlineData(ShowOutcome.ClosedEarly, null, false)]
    public void A_reward_up_to_a_second_after_the_close_still_counts(ShowOutcome outcome, double? lateSeconds, bool success)
    {
        var (sdk, provider) = Start(script: s =>
        {
            s.QueueShows(outcome);
            if (lateSeconds is { } late) s.RewardAfterClose = TimeSpan.FromSeconds(late);
        });
        using var _ = sdk;
        string result = "";
        provider.VideoSuccessEvent += () => result += "success";
        provider.VideoCanceledEvent += () => result += "cancel";
        provider.ShowVideo("RV_COLLECT_X3");
        // The shown counter goes up inside ShowVideo itself, before the outcome is known.
        Assert.Equal(1, Settings.GetInt(IronSourceProvider.ShowedVideoKey, 0));

        // frames paced to the wall clock, since the late reward comes on the native thread's clock
        var until = DateTime.UtcNow.AddSeconds(8);
        while (result.Length == 0 && DateTime.UtcNow < until)
        {
            sdk.Step();
            Thread.Sleep(16);
        }
        // The handlers append to one text, so a success and a cancel raised in the same step would
        // read "successcancel" and fail here.
        Assert.Equal(success ? "success" : "cancel", result);
        Assert.Equal(success ? 0 : 1, Settings.GetInt(IronSourceProvider.CanceledVideoKey, 0));
    }

    [Fact]
    public void A_video_asked_for_when_none_is_there_fails_at_the_end_of_the_frame_with_its_placement()
    {
        var (sdk, provider) = Start(script: s => s.DefaultRewardedLoad = LoadOutcome.NoFill, waitForInit: false);
        using var _ = sdk;
        Assert.True(sdk.RunUntil(() => Mediation.IsInitialized));
        sdk.Settle();
        var failed = new List<string>();
        provider.VideoFailEvent += failed.Add;
        provider.ShowVideo("RV_REVIVE");
        // The failure is not raised inside ShowVideo: the list is still empty after the call and
        // is filled by the next step. Callers can therefore finish their own work before the event
        // comes.
        Assert.Empty(failed);
        sdk.Step();
        Assert.Equal(["RV_REVIVE"], failed);
        // A video that could not be shown counts neither as shown nor as a request to the
        // mediation.
        Assert.Equal(0, Settings.GetInt(IronSourceProvider.ShowedVideoKey, 0));
        Assert.Equal(0, Mediation.Journal.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void A_banner_hidden_during_its_load_is_hidden_when_it_arrives()
    {
        // Holding the load lets ShowBanner and HideBanner both run before the banner exists. The
        // later fill raises one show and one hide event, and the banner ends up invisible.
        var (sdk, provider) = Start(script: s => s.QueueBannerLoads(LoadOutcome.Hold));
        using var _ = sdk;
        int shown = 0, hidden = 0;
        provider.BannerShowEvent += () => shown++;
        provider.BannerHideEvent += () => hidden++;
        provider.ShowBanner();
        provider.HideBanner();
        Mediation.ReleaseHeldLoads(LoadOutcome.Fill);
        Assert.True(sdk.RunUntil(() => hidden == 1));
        Assert.Equal(1, shown);
        Assert.False(Mediation.IsBannerVisible);
        Assert.False(provider.IsBannerShowed);
    }

    [Fact]
    public void A_banner_wanted_before_the_mediation_is_up_is_loaded_by_the_retry_and_shown_even_if_hidden_meanwhile()
    {
        // Unlike a hide during a load, a hide before initialization does not cancel the request:
        // the banner still appears once the mediation is up.
        var (sdk, provider) = Start(script: s => s.HoldInitialization = true, waitForInit: false);
        using var _ = sdk;
        provider.ShowBanner();
        provider.HideBanner();
        // Long enough for the provider to find the mediation not ready while initialization is
        // held, so the load has to come from a retry.
        sdk.Host.RunSeconds(1.5);
        Mediation.ReleaseInitialization();
        Assert.True(sdk.RunUntil(() => Mediation.IsBannerVisible));
        Assert.True(provider.IsBannerShowed);
    }

    [Fact]
    public void An_impression_from_the_native_thread_is_handled_on_the_main_one()
    {
        var (sdk, provider) = Start();
        using var _ = sdk;
        Assert.True(sdk.RunUntil(() => provider.IsInterstitialReady("level_end")));
        provider.ShowAdWithLocation("level_end");
        // Drains without stepping: the native side has reported the impression, but the main loop
        // has not run, so no analytics event may exist yet.
        NativeThread.Drain(TimeSpan.FromSeconds(2));
        Assert.Empty(AnalyticsStandIn.Shared.Named("ad_impression"));
        Assert.True(sdk.RunUntil(() => AnalyticsStandIn.Shared.Named("ad_impression").Count == 1));
        var e = AnalyticsStandIn.Shared.Named("ad_impression")[0];
        Assert.Equal("ironSource", e.Parameters["ad_platform"]);
        Assert.Equal("interstitial", e.Parameters["ad_format"]);
        Assert.Equal("level_end", e.Parameters["ad_unit_name"]);
        Assert.Equal("USD", e.Parameters["currency"]);
        Assert.Equal(0.012, Convert.ToDouble(e.Parameters["value"], System.Globalization.CultureInfo.InvariantCulture), 6);
        Assert.Equal(0.012, provider.ImpressionTracker!.LifetimeRevenue, 6);
    }

    /// <summary>
    /// With "TRUE" the analytics event still goes out but lifetime revenue stays 0. With "true"
    /// both happen, and with no revenue neither does, whatever the switch says.
    /// </summary>
    [Theory]
    [InlineData("TRUE", 0.012, 0.0, 1)]
    [InlineData("true", 0.012, 0.012, 1)] // the switch is on for the exact text only
    [InlineData("FALSE", null, 0.0, 0)]
    public void The_disable_switch_stops_only_the_tracker_and_an_impression_without_revenue_sends_nothing(string disable, double? revenue, double lifetime, int events)
    {
        var (sdk, provider) = Start([("Zovrek_DISABLE_SENDING_IMPRESSION_DATA_IS", disable)], s => s.InterstitialRevenue = revenue);
        using var _ = sdk;
        Assert.True(sdk.RunUntil(() => provider.IsInterstitialReady("level_end")));
        provider.ShowAdWithLocation("level_end");
        // Waits for the ad on screen rather than for the event, because the last row sends no
        // event to wait for.
        Assert.True(sdk.RunUntil(() => Mediation.Card is not null));
        sdk.Settle();
        Assert.Equal(events, AnalyticsStandIn.Shared.Named("ad_impression").Count);
        Assert.Equal(lifetime, provider.ImpressionTracker!.LifetimeRevenue, 6);
    }

    [Fact]
    public void The_segment_carries_the_filled_custom_slots_the_memory_the_cleaned_source_and_the_paying_flag()
    {
        // Slot 2 has a name but no value and is dropped. Slot 3 still arrives, so a gap does not
        // end the search through the slots.
        var (sdk, _) = Start(
            [("IronSource_id", "seg-key"), ("ironsource_custom_segment_name_1", "tier"), ("ironsource_custom_segment_value_1", "gold"),
             ("ironsource_custom_segment_name_2", "orphan"),
             ("ironsource_custom_segment_name_3", "cohort"), ("ironsource_custom_segment_value_3", "b")],
            before: () =>
            {
                Settings.SetString(AppsFlyerProvider.AdSourceKey, "google-ads_x y");
                // a failed conversion keeps the stored source
                Platform.Attribution.AttributionSdk.Shared.Script.Conversion = Platform.Attribution.ConversionAnswer.Failure("timeout");
                Settings.SetInt("Mire_HAVE_SUBSCRIPTION", 1);
            });
        using var _s = sdk;
        var segment = Mediation.Segment;
        // Ordinal order puts capitals before small letters, which is why AdSource and RAMMemory
        // come ahead of cohort and tier.
        Assert.Equal(["AdSource", "RAMMemory", "cohort", "tier"], segment.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("gold", segment["tier"]);
        // Cleaning removes the hyphen, the underscore and the space, turning "google-ads_x y" into
        // "googleadsxy".
        Assert.Equal("googleadsxy", segment["AdSource"]);
        // The amount depends on the machine running the test, so it is checked just for being a
        // positive whole number.
        Assert.True(long.Parse(segment["RAMMemory"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(Mediation.SegmentIsPaying);
        Assert.True(Mediation.ClientSideCallbacks);
        Assert.True(Mediation.TracksNetworkState);
        Assert.Equal("seg-key", AdQuality.Shared.AppKey);
        Assert.Equal("seg-key", Mediation.AppKey);
        // The segment answer comes back later than the segment is set, so its log line has to be
        // waited for.
        Assert.True(sdk.RunUntil(() => sdk.Logged("IronSourceProvider :: onSegmentReceivedEvent :: paying")));
    }
}
