using Quarnel.CrossPromo;

namespace Sdk.Tests.Mechanisms;

/// <summary>The rewarded twin: the provider's videos and their events, the failure at the end of the frame, and what it takes of the maker's own ads.</summary>
public sealed class RewardedMechanismTests
{
    [Fact]
    public void The_provider_s_video_events_become_the_mechanism_s_and_a_missing_video_fails_at_the_end_of_the_frame()
    {
        using var h = new AdsHost(("PruvoRewardedInterval", "0"));
        h.CrossPromo.Serve(AdUnit.Rewarded);
        var m = AdsHost.Videos;
        var events = new List<string>();
        m.VideoCachedSuccessfulEvent += () => events.Add("cached");
        m.VideoDisplayEvent += p => events.Add("display " + p);
        m.VideoSuccessEvent += () => events.Add("success");
        m.VideoFailEvent += p => events.Add("fail " + p);
        m.VideoCanceledEvent += () => events.Add("cancel");
        m.VideoClickEvent += () => events.Add("click");

        // no provider yet and nothing allowed before it: the show fails, after the call
        Assert.False(m.IsRewardedReady("RV_REVIVE", withCP: true));
        m.ShowRewarded("RV_REVIVE");
        Assert.Empty(events);
        h.Step();
        Assert.Equal(["fail RV_REVIVE"], events);

        events.Clear();
        h.StartAds();
        h.Provider.VideoReady = true;
        Assert.True(m.IsRewardedReady("RV_COLLECT_X3", withCP: false));
        m.ShowRewarded("RV_COLLECT_X3");
        Assert.Equal(["ShowVideo RV_COLLECT_X3"], h.Provider.Calls.Where(c => c.StartsWith("Show", StringComparison.Ordinal)));
        h.Provider.VideoCached();
        h.Provider.VideoDisplay("RV_COLLECT_X3");
        h.Provider.VideoClick();
        h.Provider.VideoSuccess();
        h.Provider.VideoCancel();
        h.Provider.VideoFail("RV_SHOP_UNLOCK");
        Assert.Equal(["cached", "display RV_COLLECT_X3", "click", "success", "cancel", "fail RV_SHOP_UNLOCK"], events);
        Assert.True(m.firstNonCPFired);
        // only a rewarded ad of the maker's says whether it paid: other objects are never taken
        Assert.Null(m.cpAd);
    }
}
