using Platform.Analytics;
using Platform.Mediation;
using Quarnel.Engine;
using Sdk.Tests.CrossPromo.Pruvo;
using Sdk.Tests.Mirelund;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mechanisms;

/// <summary>The SDK's events over the real provider and adapters, and the store-review question.</summary>
public sealed class ZovrekEventsTests
{
    [Fact]
    public void A_cancelled_video_is_heard_before_its_fill_is_recorded()
    {
        using var sdk = ZovrekHost.Start(before: () =>
        {
            // A short video keeps the run brief, and the queued outcome makes the first show end
            // without a reward.
            MediationSdk.Shared.Script.AdSeconds = 0.2f;
            MediationSdk.Shared.Script.QueueShows(ShowOutcome.ClosedEarly);
        });
        ZovrekHost.SettleServices(sdk);
        Zovrek.StartZovrek();
        Assert.True(sdk.RunUntil(() => Zovrek.IsRewardedReady("RV_REVIVE", false)));

        static int Fills() => AnalyticsStandIn.Shared.Named("ad_fill").Count;
        // -1 stands for "not heard yet", since 0 would be a valid number of fills.
        int atCancel = -1, afterCancel = -1;
        Zovrek.VideoCancelEvent += () => atCancel = Fills();
        // heard after the SDK's own handler, which raised the cancel and then recorded the fill
        Zovrek.Instance!.rewardedMechanism!.VideoCanceledEvent += () => afterCancel = Fills();
        Zovrek.ShowRewarded("RV_REVIVE");
        Assert.True(sdk.RunUntil(() => afterCancel >= 0));
        // The game's handler sees the old count and the later handler one more: with 2 fills at
        // the cancel it is 3 afterwards, and the new event sits at index 2.
        Assert.Equal(atCancel + 1, afterCancel);
        Assert.Equal("rewarded", AnalyticsStandIn.Shared.Named("ad_fill")[afterCancel - 1]["ad_type"]);
    }

    [Fact]
    public void The_rotation_keys_are_read_from_the_first_remote_load_when_the_sdk_starts_before_the_framework()
    {
        // The spaces around 2.5 are deliberate: the value must still be read as 2.5.
        var remote = new Dictionary<string, string> { ["PruvoInterstitialInterval"] = "3", ["PruvoRewardedMaxNumber"] = "2", ["CpRewardedPreFillDelay"] = " 2.5 " };
        using var sdk = ZovrekHost.Start(remote: remote, before: Zovrek.StartZovrek); // as the game does, in its first scene
        ZovrekHost.SettleServices(sdk);
        var live = Zovrek.Instance!;
        // Waiting for one key is enough; the other two are read straight after it, so they must be
        // applied in the same load.
        Assert.True(sdk.RunUntil(() => live.interstitialMechanism!.cpInterval == 3));
        Assert.Equal((2, 2.5f), (live.rewardedMechanism!.cpMaxNumber, live.rewardedMechanism.cpPreFillDelay));
    }

    /// <summary>
    /// Unknown consent is asked like granted consent, while a denied one is left alone. The popup
    /// key turns the question off only when it reads "false"; without the key it is asked.
    /// </summary>
    [Theory]
    [InlineData(true, null, ConsentStatus.Granted, 1)]
    [InlineData(true, null, ConsentStatus.Unknown, 1)]
    [InlineData(true, null, ConsentStatus.Denied, 0)]
    [InlineData(true, "false", ConsentStatus.Granted, 0)] // any case of "false"
    [InlineData(true, "TRUE", ConsentStatus.Granted, 1)]
    [InlineData(false, null, ConsentStatus.Granted, 0)]
    public void A_store_review_asks_for_the_advertising_id_at_most_once(bool review, string? popup, ConsentStatus cached, int asked)
    {
        // A null popup leaves the key out altogether, which is a different case from a key with
        // some value.
        var list = popup is null ? Array.Empty<(string, object)>() : [("Zovrek_SHOW_IDFA_POPUP", (object)popup)];
        using var h = new AdsHost([typeof(BehaviourHostService), typeof(AskingConsentService), typeof(ScriptedAdvertisingIdService)], startAds: true, list);
        ScriptedAdvertisingIdService.Live.Status = cached;
        Zovrek.SetReviewMode(review);
        // The repeated call is what tests "at most once": the expected list has one entry at the
        // most.
        Zovrek.SetReviewMode(review);
        h.Step();
        Assert.Equal(Enumerable.Repeat(ConsentType.AdvertisingIdentifier, asked), AskingConsentService.Live.Asked);
    }

    [Fact]
    public void A_review_question_that_fails_is_logged_and_not_asked_again()
    {
        using var h = new AdsHost([typeof(BehaviourHostService), typeof(AskingConsentService), typeof(ScriptedAdvertisingIdService)], startAds: true);
        AskingConsentService.Live.Fails = true;
        Zovrek.SetReviewMode(true);
        h.Step();
        Assert.True(h.Sdk.Logged("Error while showing popup", LogLevel.Error));
        Zovrek.SetReviewMode(true);
        // The failed question counts as asked, so the second call adds nothing to the list.
        Assert.Single(AskingConsentService.Live.Asked);
    }
}
