/*
 * Checks how rewarded shows are shared between the provider's videos and the maker's own, and how
 * their endings reach the game as events. A test builds an AdsHost, usually with rotation keys,
 * and calls ShowRewarded on AdsHost.Videos. The outcome is then driven by hand, through h.Provider
 * for a mediated video or through the newest entry of h.CrossPromo.Videos for the maker's own.
 * Failed shows and the results of the maker's videos are heard in a later frame, so the tests call
 * h.Step before they read them. Keys and Run serve the turn-taking cases.
 */
using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.Mechanisms;

/// <summary>The rewarded twin: the provider's videos and their events, the failure at the end of the frame, and what it takes of the maker's own ads.</summary>
public sealed class RewardedMechanismTests
{
    [Fact]
    public void The_provider_s_video_events_become_the_mechanism_s_and_a_missing_video_fails_at_the_end_of_the_frame()
    {
        using var h = new AdsHost(("PruvoRewardedInterval", "0"));
        // only a rewarded ad of the maker's says whether it paid: other objects are never taken
        Vaskor.Mirelund.CrossPromoAds.Source = unit => new FakeAd(unit, h.CrossPromo);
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
        // The provider fails another placement than the one shown, so the expected list proves
        // that the event carries the provider's name and not the one last passed to ShowRewarded.
        h.Provider.VideoFail("RV_SHOP_UNLOCK");
        Assert.Equal(["cached", "display RV_COLLECT_X3", "click", "success", "cancel", "fail RV_SHOP_UNLOCK"], events);
        Assert.True(m.firstNonCPFired);
        Assert.Null(m.cpAd);
    }

    /// <summary>
    /// Values are strings, as remote values are, so "3" and "TRUE" still have to be parsed. An
    /// empty max puts no limit on the maker's videos in the cases below.
    /// </summary>
    static (string Key, object Value)[] Keys(string interval, string max, string first, string check = "") =>
        [("PruvoRewardedInterval", interval), ("PruvoRewardedMaxNumber", max), ("CpRewardedPossibleFirst", first), ("CpRewardedAvailabilityCheck", check)];

    /// <summary>
    /// A running total from a shared journal, so Run compares it before and after a show instead of
    /// expecting a fixed number.
    /// </summary>
    static int CpShows() => WebViews.Shared.Journal.Count("ShowRewarded");

    /// <summary>Shows one after another, each ended with its reward: "M" mediated, "CP" the maker's own, "F" the fail event.</summary>
    static string Run(AdsHost h, int shows)
    {
        var m = AdsHost.Videos;
        m.VideoFailEvent += _ => h.Journal.Add("F");
        for (int i = 0; i < shows; i++)
        {
            // Both counts are taken before the show, because the kind of show is worked out from
            // which of them grew.
            int before = h.Journal.Count, cp = CpShows();
            m.ShowRewarded("RV_COLLECT_X3");
            // A new ShowRewarded entry means the maker's video. Otherwise a longer host journal
            // means a mediated show, which is ended with a success. If neither grew, one frame is
            // stepped so that the fail handler can add its "F".
            if (CpShows() > cp)
            {
                h.Journal.Add("CP");
                // The result is not handled inside this call; the two frames after it let the
                // mechanism end the show before the next turn begins.
                h.CrossPromo.Videos[^1].HideWithResult(true);
                h.Step(2);
            }
            else if (h.Journal.Count > before) h.Provider.VideoSuccess();
            else h.Step();
        }
        return string.Join(" ", h.Journal);
    }

    /// <summary>
    /// Interval 3 gives the maker's video each third turn: M M CP, twice over. Interval 1 with a
    /// maximum of 2 gives CP CP and then M. A maximum of 1 does not stop a second CP when the
    /// provider has no video.
    /// </summary>
    [Theory]
    [InlineData("3", "", "TRUE", "", true, true, true, "M M CP M M CP")]
    [InlineData("0", "1", "TRUE", "", false, true, true, "CP CP")]
    [InlineData("1", "2", "TRUE", "", true, true, true, "CP CP M")]
    [InlineData("-1", "", "TRUE", "", false, false, false, "F F")]
    [InlineData("0", "", "FALSE", "", false, false, false, "F")]       // no mediated show yet, no delay
    [InlineData("0", "", "TRUE", "false", false, false, true, "CP")]  // the check is off, but the caller takes the maker's own
    public void Each_show_takes_its_turn(string interval, string max, string first, string check, bool providerReady, bool ready, bool readyWithCP, string expected)
    {
        using var h = new AdsHost(Keys(interval, max, first, check));
        h.CrossPromo.Serve(AdUnit.Rewarded);
        h.StartAds();
        h.Provider.VideoReady = providerReady;
        h.Configure();

        Assert.Equal(ready, AdsHost.Videos.IsRewardedReady("RV_COLLECT_X3", withCP: false));
        Assert.Equal(readyWithCP, AdsHost.Videos.IsRewardedReady("RV_COLLECT_X3", withCP: true));
        // The number of shows comes from the expected text: "CP CP M" has three words, so Run
        // shows three times.
        Assert.Equal(expected, Run(h, expected.Split(' ').Length));
        // With -1 the maker's videos are not merely passed over, none is created.
        if (interval == "-1") Assert.Empty(h.CrossPromo.Videos);
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "cancel")]
    public void One_of_the_maker_s_videos_pays_by_its_grant_flag_once_hidden_and_a_new_one_is_loaded(bool granted, string expected)
    {
        // Interval 1 gives the first turn to the maker's video, though no mediated show came
        // before it.
        using var h = new AdsHost(Keys("1", "", "TRUE"));
        h.CrossPromo.Serve(AdUnit.Rewarded);
        h.StartAds();
        h.Configure();
        var m = AdsHost.Videos;
        var events = new List<string>();
        m.VideoDisplayEvent += p => events.Add("display " + p);
        m.VideoSuccessEvent += () => events.Add("success");
        m.VideoCanceledEvent += () => events.Add("cancel");
        m.VideoFailEvent += p => events.Add("fail " + p);

        m.ShowRewarded("RV_REVIVE");
        var video = h.CrossPromo.Videos[^1];
        video.OnAdExecuted(true);
        video.HideWithResult(granted);
        // Hiding has already reported the grant flag, but the ending is raised only in a later
        // frame.
        Assert.Equal(["display RV_REVIVE"], events);
        h.Step(2);
        Assert.Equal(["display RV_REVIVE", expected], events);
        // Two videos: the one just shown and the replacement, which must also be the one the
        // mechanism now holds.
        Assert.Equal(2, h.CrossPromo.Videos.Count);
        Assert.Same(h.CrossPromo.Videos[^1], m.cpAd);
    }

    [Fact]
    public void A_video_that_fails_and_then_reports_its_close_ends_its_show_once()
    {
        using var h = new AdsHost(Keys("1", "", "TRUE"));
        h.CrossPromo.Serve(AdUnit.Rewarded);
        h.StartAds();
        h.Configure();
        var m = AdsHost.Videos;
        var events = new List<string>();
        m.VideoSuccessEvent += () => events.Add("success");
        m.VideoCanceledEvent += () => events.Add("cancel");
        m.VideoFailEvent += p => events.Add("fail " + p);

        m.ShowRewarded("RV_SHOP_UNLOCK");
        var video = h.CrossPromo.Videos[^1];
        video.OnAdExecuted(false);
        // The close claims a reward after a failed start. The failure decides the ending, so no
        // success may follow it.
        video.HideWithResult(true);
        Assert.Empty(events);
        // More frames than the ending needs in the test above, so that a second, late event would
        // show up in the list.
        h.Step(3);
        Assert.Equal(["fail RV_SHOP_UNLOCK"], events);
        Assert.NotSame(video, m.cpAd);
    }
}
