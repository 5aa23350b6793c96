using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>Cross-promotion interstitials and rewarded ads from the service, shown by the real web-view stand-in over loopback creatives.</summary>
public sealed class FullScreenUnitTests
{
    /// <summary>What a subscriber of a full-screen ad hears, in order; a rewarded ad's hide also carries its grant flag and the flag it had then.</summary>
    sealed class Heard
    {
        public readonly List<string> Events = [];

        /// <summary>
        /// Handlers run in the order the ad raises its events, so the list also proves order.
        /// GrantReward is read when Hidden fires, not at the end of the test, so the text holds the
        /// flag's value at that moment.
        /// </summary>
        public Heard(IAd ad)
        {
            ad.Shown += () => Events.Add("Shown");
            ad.ShowFailed += () => Events.Add("ShowFailed");
            ad.Clicked += () => Events.Add("Clicked");
            ad.Hidden += () => Events.Add(ad is Rewarded r ? "Hidden " + r.GrantReward : "Hidden");
            if (ad is Rewarded rewarded)
                rewarded.HiddenWithResult += granted => Events.Add("HiddenWithResult " + granted);
        }
    }

    /// <summary>
    /// Identifier is read from the concrete types; an ad that is neither of the two fails on the
    /// cast.
    /// </summary>
    static string Id(IAd ad) => ad is Rewarded r ? r.Identifier : ((Interstitial)ad).Identifier;

    /// <summary>
    /// Any unit other than Rewarded maps to Interstitial, which is enough for the two units tested
    /// here.
    /// </summary>
    static WebViewKind Kind(AdUnit unit) => unit == AdUnit.Rewarded ? WebViewKind.Rewarded : WebViewKind.Interstitial;

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void Shown_twice_raises_shown_twice_and_starts_one_impression(AdUnit unit)
    {
        using var host = new WebAdHost(unit);
        var ad = WebAdHost.Service.GetAd(unit)!;
        var heard = new Heard(ad);
        var impression = "/impression/" + unit.ToString().ToLowerInvariant();

        ad.Show();
        host.Step(2);
        // Repeats the view's "shown" for the same identifier, after the real one has been handled.
        WebAdHost.Views.Inject(Kind(unit), Id(ad), "shown", "true");
        host.Step(2);

        Assert.Equal(["Shown", "Shown"], heard.Events);
        Assert.True(host.Host.RunUntil(() => host.Host.Server.Count(impression) == 1));
        // The first impression has arrived by now; ten more frames give a wrongly started second
        // one time to show up.
        host.Step(10);
        Assert.Equal(1, host.Host.Server.Count(impression));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_failed_show_leaves_the_queue_so_the_next_ad_shows_the_same_creative(AdUnit unit)
    {
        using var host = new WebAdHost(unit);
        var ad = WebAdHost.Service.GetAd(unit)!;
        var heard = new Heard(ad);
        // The script applies to the next show, so it has to be set before Show is called.
        WebAdHost.Views.Script.FailNextShow();

        ad.Show();
        host.Step(3);

        Assert.Equal(["ShowFailed"], heard.Events);
        var next = WebAdHost.Service.GetAd(unit)!;
        // The identifier is new but the creationId is the same: the failed ad is used up, while
        // its creative stays at the head of the queue.
        Assert.NotEqual(Id(ad), Id(next));
        Assert.Equal(WebAdHost.App + "-creative", (next is Rewarded r ? r.AdInfo : ((Interstitial)next).AdInfo).creationId);
        Assert.Equal(0, host.Host.Server.Count("/impression/" + unit.ToString().ToLowerInvariant()));
    }

    /// <summary>
    /// Both event names mean the same close. The data is read as a boolean regardless of case and
    /// surrounding spaces, so " true " grants the reward, while "maybe" and an empty text count as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("hidden", "True", true)]
    [InlineData("OnAdHidden", " true ", true)]
    [InlineData("hidden", "false", false)]
    [InlineData("OnAdHidden", "maybe", false)]
    [InlineData("hidden", "", false)]
    public void A_rewarded_ad_closed_by_the_view_is_hidden_a_frame_later_with_its_grant_flag(string eventId, string data, bool granted)
    {
        using var host = new WebAdHost(AdUnit.Rewarded);
        var ad = (Rewarded)WebAdHost.Service.GetAd(AdUnit.Rewarded)!;
        var heard = new Heard(ad);
        var controller = (RewardedController)WebAdHost.Service.GetAdUnitController(AdUnit.Rewarded);

        // Calls the handler directly, as the native side would, without showing the ad. The ad
        // leaves ActiveAds during the call, but its events wait for the next frame.
        RewardedController.HandleAdEvent(ad.Identifier, eventId, data);
        Assert.False(controller.ActiveAds.ContainsKey(ad.Identifier));
        Assert.Empty(heard.Events);
        host.Step();

        // HiddenWithResult comes before Hidden, and GrantReward is already set when Hidden is
        // raised.
        Assert.Equal(["HiddenWithResult " + granted, "Hidden " + granted], heard.Events);
        Assert.True(ad.IsDestroyed);
    }

    [Fact]
    public void Hide_from_the_caller_hides_without_reward_and_a_later_close_of_the_view_hides_again()
    {
        using var host = new WebAdHost(AdUnit.Rewarded);
        var ad = (Rewarded)WebAdHost.Service.GetAd(AdUnit.Rewarded)!;
        var heard = new Heard(ad);
        var controller = (RewardedController)WebAdHost.Service.GetAdUnitController(AdUnit.Rewarded);
        ad.Show();
        host.Step(2);

        ((IAd)ad).Hide();
        host.Step();
        Assert.Equal(["Shown", "HiddenWithResult False", "Hidden False"], heard.Events);
        Assert.NotNull(WebAdHost.Views.FullScreen); // the view is not closed from this side
        // The ad stays registered while its view is open, which is how the later close still finds
        // it by identifier.
        Assert.True(controller.ActiveAds.ContainsKey(ad.Identifier));

        Assert.True(WebAdHost.Views.Close());
        host.Step(3);
        Assert.False(controller.ActiveAds.ContainsKey(ad.Identifier));
        // The view's own close raises the pair a second time, so a subscriber must cope with
        // hearing Hidden twice for one ad.
        Assert.Equal(["Shown", "HiddenWithResult False", "Hidden False", "HiddenWithResult False", "Hidden False"], heard.Events);
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_click_after_destroy_still_runs_click_tracking_and_raises_clicked(AdUnit unit)
    {
        using var host = new WebAdHost(unit);
        var ad = WebAdHost.Service.GetAd(unit)!;
        var heard = new Heard(ad);
        ad.Show();
        host.Step(2);
        // Destroying the ad neither closes the view nor drops the subscribers, so the tap below
        // still reaches both the tracker and the store.
        ad.Destroy();

        Assert.True(WebAdHost.Views.TapCreative());
        Assert.True(host.Host.RunUntil(() => heard.Events.Contains("Clicked")));

        Assert.Equal(1, host.Host.Server.Count("/click/" + unit.ToString().ToLowerInvariant()));
        Assert.Equal(1, global::Platform.CrossPromotion.Store.Shared.Journal.Count("Open"));
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_throwing_native_show_is_answered_with_show_failed_at_the_end_of_the_frame(AdUnit unit)
    {
        using var host = new WebAdHost(unit);
        var ad = WebAdHost.Service.GetAd(unit)!;
        var heard = new Heard(ad);
        WebAdHost.Views.Script.ThrowOnNextCall(new InvalidOperationException("no web view"));

        ad.Show();
        // The exception does not escape Show, and no event is raised inside the call; a caller
        // hears of the failure once the frame has run.
        Assert.Empty(heard.Events);
        host.Step();

        Assert.Equal(["ShowFailed"], heard.Events);
        Assert.True(host.Host.Sdk.Logged("System.InvalidOperationException: no web view", LogLevel.Error));
        // Further frames check that the failure is reported once.
        host.Step(3);
        Assert.Equal(["ShowFailed"], heard.Events);
    }

    [Theory]
    [InlineData(AdUnit.Interstitial)]
    [InlineData(AdUnit.Rewarded)]
    public void A_show_after_destroy_is_reported_on_the_main_loop_and_raises_nothing(AdUnit unit)
    {
        using var host = new WebAdHost(unit);
        var ad = WebAdHost.Service.GetAd(unit)!;
        var heard = new Heard(ad);
        ad.Destroy();

        // Show on a destroyed ad does not throw here, unlike the embedded square; the error
        // appears in the log after the frames below.
        ad.Show();
        host.Step(3);

        Assert.Empty(heard.Events);
        Assert.True(host.Host.Sdk.Logged("This ad is disposed and should no longer be used.", LogLevel.Error));
        // No method whose name starts with "Show" was journaled, so the call was stopped before it
        // reached the native side.
        Assert.Equal(0, WebAdHost.Views.Journal.Entries.Count(e => e.Method.StartsWith("Show", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_is_shown_over_the_paused_game_tracked_tapped_to_the_store_and_hidden_a_frame_after_its_close()
    {
        using var host = new WebAdHost(AdUnit.Interstitial);
        var ad = WebAdHost.Service.GetAd(AdUnit.Interstitial)!;
        var heard = new Heard(ad);

        ad.Show();
        host.Step(2);
        var view = WebAdHost.Views.FullScreen!;
        Assert.Equal("Truck Promo", view.Page!.Title);
        Assert.Equal(5f, view.Creative!.Video!.Length, 3);
        Assert.NotNull(view.GetComponent<ModalOverlay>());
        // The overlay stops game time while the ad is open; the end of this test checks that it is
        // set back to 1.
        Assert.Equal(0f, Time.TimeScale);
        // the page's pause call is gone, its creative slot holds the video's file address
        Assert.DoesNotContain(CrossPromoConfigNode.VideoPauseJsCallString, view.Page.Applied, StringComparison.Ordinal);
        Assert.StartsWith("file:///", view.Page.CreativeAddress, StringComparison.Ordinal);
        Assert.True(host.Host.RunUntil(() => host.Host.Server.Count("/impression/interstitial") == 1));

        Assert.True(WebAdHost.Views.TapCreative());
        Assert.True(host.Host.RunUntil(() => global::Platform.CrossPromotion.Store.Shared.Journal.Count("Open") == 1));
        Assert.True(host.Host.RunUntil(() => heard.Events.Contains("Clicked")));

        Assert.True(WebAdHost.Views.Close());
        host.Step(); // the view's "hidden" arrives
        // Closing takes two frames: the first delivers the view's event and the second raises
        // Hidden on the ad.
        Assert.DoesNotContain("Hidden", heard.Events);
        host.Step();
        Assert.Equal(["Shown", "Clicked", "Hidden"], heard.Events);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(WebAdHost.Views.FullScreen);
    }

    /// <summary>
    /// The video lasts 5 s, or 300 frames. 60 frames close it after about a second with no reward,
    /// and 302 frames pass the end and grant it.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(5 * 60 + 2, true)]
    public void A_rewarded_video_pays_only_when_closed_after_its_countdown(int frames, bool granted)
    {
        using var host = new WebAdHost(AdUnit.Rewarded);
        var ad = (Rewarded)WebAdHost.Service.GetAd(AdUnit.Rewarded)!;
        var heard = new Heard(ad);
        ad.Show();
        host.Step(2);
        var view = WebAdHost.Views.FullScreen!;
        // Two frames in, the countdown still reads the full 5 s.
        Assert.Equal("Reward in 5 s", view.CountdownText);

        host.Step(frames);
        Assert.Equal(granted, view.Completed);
        WebAdHost.Views.Close();
        host.Step(2);

        Assert.Equal(["Shown", "HiddenWithResult " + granted, "Hidden " + granted], heard.Events);
        // The view sends the grant as text in its last event, "True" or "False", and the ad's flag
        // must agree with it.
        Assert.Equal(granted ? "True" : "False", (string)WebAdHost.Views.Journal.Entries.Last(e => e.Method == "Event").Arguments[3]!);
    }
}
