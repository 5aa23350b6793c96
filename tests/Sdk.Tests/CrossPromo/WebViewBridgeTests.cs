/*
 * Feeds web-view events into the static HandleAdEvent methods of the unit controllers and checks
 * what the ads, the log and the controllers do with them. Most tests call a handler directly with
 * an ad id, an event name and a data text, as the web view would. The last one instead shows real
 * ads and reads the web views' journal to see when listeners are registered. The hosts must start
 * first, because the handlers work on the controllers of the running service.
 */
using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>The web views' events as the units' static handlers take them: flag texts, no controller, unknown events and the listeners each view gets.</summary>
public sealed class WebViewBridgeTests
{
    [Theory]
    [InlineData(" TRUE ", true)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void Shown_succeeds_only_for_a_true_text_in_any_case(string data, bool success)
    {
        using var host = new WebAdHost(AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded);
        var results = new List<string>();
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded })
        {
            var ad = WebAdHost.Service.GetAd(unit)!;
            // Both outcomes go into one list, so an ad that raised both events, or neither, would
            // break the exact comparison at the end.
            ad.Shown += () => results.Add(unit + " shown");
            ad.ShowFailed += () => results.Add(unit + " failed");
            // The handlers are static and separate per unit, so the one matching the ad has to be
            // picked; the id passed to it then selects the ad.
            AdAction handler = unit switch
            {
                AdUnit.Banner => BannerController.HandleAdEvent,
                AdUnit.Interstitial => InterstitialController.HandleAdEvent,
                _ => RewardedController.HandleAdEvent,
            };
            handler(Id(ad), "shown", data);
        }

        var outcome = success ? "shown" : "failed";
        // The order is that of the loop, which shows that each handler raises its event before it
        // returns, as no frame is stepped in between.
        Assert.Equal([$"Banner {outcome}", $"Interstitial {outcome}", $"Rewarded {outcome}"], results);
    }

    /// <summary>
    /// Unlike the three units above, which treat these texts as a failed show, the more-games page
    /// raises neither event, logs an error and stays displayed.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("yes")]
    [InlineData("")]
    public void More_games_takes_an_unreadable_shown_flag_for_no_answer(string data)
    {
        using var host = new MoreGamesHost();
        var ad = host.ShowPage();
        int answers = 0;
        ad.Shown += () => answers++;
        ad.ShowFailed += () => answers++;

        MoreGamesController.HandleAdEvent(ad.uid, "shown", data);

        Assert.Equal(0, answers);
        // For the empty text the expected message ends in the space after "parameter".
        Assert.True(host.Host.Sdk.Logged("shown error parsing parameter " + data, LogLevel.Error));
        Assert.True(host.Controller.IsDisplaying);
    }

    [Fact]
    public void Events_without_a_controller_are_logged_for_three_units_and_dropped_silently_by_more_games()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        foreach (var unit in new[] { AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.MoreGames })
            WebAdHost.Service.GetAdUnitController(unit).Deinitialize();
        // Clears what the start and the Deinitialize calls logged, so the comparison below sees
        // only the handlers' own errors.
        host.Sdk.Log.Clear();

        BannerController.HandleAdEvent("a", "shown", "true");
        InterstitialController.HandleAdEvent("a", "shown", "true");
        // Uses another event name than the rest, yet the same kind of message is expected: a
        // missing controller is reported whatever the event.
        RewardedController.HandleAdEvent("a", "hidden", "true");
        MoreGamesController.HandleAdEvent("a", "shown", "true");

        Assert.Equal(
            ["[CP] Banner event received, but the controller is not set!", "[CP] Interstitial event received, but the controller is not set!", "[CP] Rewarded event received, but the controller is not set!"],
            host.Sdk.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        Assert.DoesNotContain(host.Sdk.Log.Lines, l => l.Message.Contains("MoreGames", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_event_logs_one_error_and_changes_nothing()
    {
        using var host = new WebAdHost(AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded);
        // The casts reach Identifier and IsDestroyed on the concrete types, which the assertions
        // below need.
        var banner = (Banner)WebAdHost.Service.GetAd(AdUnit.Banner)!;
        var interstitial = (Interstitial)WebAdHost.Service.GetAd(AdUnit.Interstitial)!;
        var rewarded = (Rewarded)WebAdHost.Service.GetAd(AdUnit.Rewarded)!;
        host.Host.Sdk.Log.Clear();

        BannerController.HandleAdEvent(banner.Identifier, "closed", "x");
        InterstitialController.HandleAdEvent(interstitial.Identifier, "closed", "x");
        RewardedController.HandleAdEvent(rewarded.Identifier, "closed", "x");
        // A few frames let a delayed reaction, such as an ad being destroyed, happen before the
        // state is checked.
        host.Step(3);

        // The filter keeps warnings and everything above them, so an extra complaint from any unit
        // would fail the comparison too.
        Assert.Equal(
            [
                "[CP] Unrecognized ad event closed for banner with id " + banner.Identifier + " and data: x",
                "[CP] Unrecognized ad event closed for interstitial with id " + interstitial.Identifier + " and data: x",
                "[CP] Unrecognized ad event closed for rewarded with id " + rewarded.Identifier + " and data: x",
            ],
            host.Host.Sdk.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));
        Assert.False(banner.IsDestroyed || interstitial.IsDestroyed || rewarded.IsDestroyed);
        // The interstitial must stay registered under its id, or later events for it would not
        // find their ad.
        Assert.True(((InterstitialController)WebAdHost.Service.GetAdUnitController(AdUnit.Interstitial)).ActiveAds.ContainsKey(interstitial.Identifier));
    }

    [Fact]
    public void The_banner_view_keeps_one_listener_and_each_full_screen_show_registers_a_new_one()
    {
        using var host = new WebAdHost(AdUnit.Banner, AdUnit.Interstitial);
        for (int i = 0; i < 2; i++)
        {
            WebAdHost.Service.GetAd(AdUnit.Banner)!.Show();
            var interstitial = WebAdHost.Service.GetAd(AdUnit.Interstitial)!;
            interstitial.Show();
            host.Step(2);
            // Closes the full-screen view so that the second round starts without an interstitial
            // on screen.
            WebAdHost.Views.Close();
            host.Step(3);
        }

        // Arguments holds boxed values, so Equals is used to compare the kind by value.
        int Registered(WebViewKind kind) => WebAdHost.Views.Journal.Entries.Count(e => e.Method == "SetAdEventListener" && Equals(e.Arguments[0], kind));
        // Two rounds give two shows per unit: the banner's listener is registered once and reused,
        // the interstitial's once for each show.
        Assert.Equal((1, 2), (Registered(WebViewKind.Banner), Registered(WebViewKind.Interstitial)));
        // the journal keeps the plug-in's order: the listener comes right after the show
        var calls = WebAdHost.Views.Journal.Entries.Where(e => e.Method != "Event").Select(e => e.Method).ToList();
        // The banner's listener is in place before its first show, while the interstitial's
        // follows its show. Event entries are filtered out above, so deliveries cannot shift these
        // five calls.
        Assert.Equal(["Initialize", "SetAdEventListener", "ShowBanner", "ShowInterstitial", "SetAdEventListener"], calls.Take(5));
    }

    /// <summary>
    /// Reads the id from each concrete type, as the handlers need it and the ads are held here as
    /// IAd; any other ad type throws.
    /// </summary>
    static string Id(IAd ad) => ad switch
    {
        Banner b => b.Identifier,
        Interstitial i => i.Identifier,
        Rewarded r => r.Identifier,
        _ => throw new ArgumentException("no id"),
    };
}
