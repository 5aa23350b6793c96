using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>The more-games page fed by a more-games source and drawn by the web-view stand-in: its one ad, the installed list, impressions, clicks and failures.</summary>
public sealed class MoreGamesUnitTests
{
    /// <summary>
    /// Counts the calls that reached the native side, which tells a Show that was passed on from
    /// one that was refused with a warning.
    /// </summary>
    static int Shows => WebViews.Shared.Journal.Count("ShowMoreGames");

    [Fact]
    public void The_same_ad_comes_until_the_page_is_closed_and_a_second_show_meanwhile_only_warns()
    {
        using var host = new MoreGamesHost();
        var ad = host.ShowPage();
        int shown = 0, hidden = 0;
        ad.Shown += () => shown++;
        ad.Hidden += () => hidden++;
        host.Host.Sdk.Step(2);

        Assert.Same(ad, CrossPromoHost.Service.GetAd(AdUnit.MoreGames));
        ad.Show();
        Assert.Equal(1, Shows);
        Assert.True(host.Host.Sdk.Logged("[MoreGamesController]  The More Games ad is already being displayed. Calling ShowMoreGames method while it is displayed won't do anything.", LogLevel.Warning));

        Assert.True(WebViews.Shared.Close());
        host.Host.Sdk.Step(2);
        Assert.Equal((1, 1), (shown, hidden));
        var next = (MoreGames)CrossPromoHost.Service.GetAd(AdUnit.MoreGames)!;
        Assert.NotSame(ad, next);
        Assert.NotEqual(ad.uid, next.uid);
        // An ad whose page was closed is used up: showing it again throws, and a caller has to ask
        // the service for the next one.
        Assert.Throws<InvalidOperationException>(ad.Show);
        Assert.NotEqual(0f, Time.TimeScale); // the game runs again behind
    }

    /// <summary>
    /// The installed list com.c, com.a comes out as com.a, com.c: the order is that of the
    /// products, not that of the device.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "com.b" }, "com.b")]
    [InlineData(new[] { "com.c", "com.a" }, "com.a, com.c")]
    public void The_page_is_told_the_installed_products_in_the_product_order(string[] installed, string whitelist)
    {
        using var host = new MoreGamesHost(installed);
        host.ShowPage();

        var page = WebViews.Shared.LastPage(WebViewKind.MoreGames)!;
        Assert.Equal(whitelist, page.Content["$whitelist_0$"]);
        Assert.Contains("<p>" + whitelist + "</p>", page.Applied, StringComparison.Ordinal);
        // Installed products are only named in the page's text; all three tiles stay, whatever the
        // list holds.
        Assert.Equal(MoreGamesHost.Products, WebViews.Shared.MoreGames!.Tiles);
        // The page source has Tow &amp; Go, so the names are compared after their HTML entities
        // are decoded.
        Assert.Equal(["Dump Truck", "Tow & Go", "Crane Yard"], page.Products.Select(p => p.Name));
    }

    [Fact]
    public void Each_product_gets_one_impression_however_often_it_is_displayed()
    {
        using var host = new MoreGamesHost();
        var server = host.Host.Server;
        host.ShowPage();
        Assert.True(host.Host.RunUntil(() => MoreGamesHost.Products.All(p => server.Count("/imp/" + p) == 1)));
        WebViews.Shared.Close();
        host.Host.Sdk.Step(2);

        host.ShowPage();
        // com.b has had its impression and is named twice here, yet its count must stay at 1.
        // com.z is not in the data, so it is logged as an error and requests nothing. The empty
        // list in the next message is only logged.
        WebViews.Shared.Inject(WebViewKind.MoreGames, "x", "impression", "{\"type\":\"impression\",\"platformIds\":[\"com.b\",\"com.b\",\"com.z\"]}");
        WebViews.Shared.Inject(WebViewKind.MoreGames, "x", "impression", "{\"type\":\"impression\",\"platformIds\":[]}");
        // A request that should not happen cannot be waited for, so frames are run to give a
        // surplus one time to arrive.
        host.Host.Sdk.Step(30);

        Assert.Equal([1, 1, 1], MoreGamesHost.Products.Select(p => server.Count("/imp/" + p)));
        Assert.True(host.Host.Sdk.Logged("[MoreGamesController]  could not find analytics data for com.z", LogLevel.Error));
        Assert.True(host.Host.Sdk.Logged("[MoreGamesController]  impression data count = 0 first item", LogLevel.Info));
    }

    [Fact]
    public void A_tapped_product_gets_its_click_tracking_and_store_page_and_the_ad_its_click()
    {
        // Only com.c is installed, so the tapped com.b must still read as not installed at the
        // end.
        using var host = new MoreGamesHost(installed: ["com.c"]);
        var ad = host.ShowPage();
        int clicked = 0;
        ad.Clicked += () => clicked++;

        Assert.True(WebViews.Shared.TapProduct("com.b"));
        // The store opening is the last step waited for; by then the click tracker must have been
        // requested exactly once.
        Assert.True(host.Host.RunUntil(() => global::Platform.CrossPromotion.Store.Shared.Journal.Count("Open") == 1));

        Assert.Equal(1, clicked);
        Assert.Equal(1, host.Host.Server.Count("/click/com.b"));
        Assert.Equal("Open(com.android.vending, https://play.google.com/store/apps/details?id=com.b)", global::Platform.CrossPromotion.Store.Shared.Journal.Last("Open")!.ToString());
        Assert.True(host.Controller.AdInfos["com.b"].alreadyClicked);
        Assert.False(host.Controller.AdInfos["com.b"].isInstalled);
    }

    [Fact]
    public void A_page_address_over_http_is_downloaded_over_https_and_kept_as_given_until_then()
    {
        using var host = new MoreGamesHost();

        Assert.StartsWith("http://127.0.0.1:", host.PageUrl, StringComparison.Ordinal);
        Assert.True(host.Host.Sdk.Logged("[MoreGamesController]  Could not download asset https://127.0.0.1:", LogLevel.Error));
        Assert.Equal(0, host.Host.Server.Count("/more.html")); // nothing asked for the page in plain http
        // A failed download leaves the address as it was given, and the ad stays available because
        // the web view can load that address itself.
        Assert.Equal(host.PageUrl, host.Controller.HostHtmlLocalPath);
        Assert.True(CrossPromoHost.Service.IsAdAvailable(AdUnit.MoreGames));
    }

    [Fact]
    public void A_failing_native_show_reaches_the_caller_and_lets_the_page_be_shown_again()
    {
        using var host = new MoreGamesHost();
        var ad = (MoreGames)CrossPromoHost.Service.GetAd(AdUnit.MoreGames)!;
        WebViews.Shared.Script.ThrowOnNextCall(new InvalidOperationException("web view gone"));

        var failure = Assert.Throws<InvalidOperationException>(ad.Show);
        Assert.Equal("web view gone", failure.Message);
        // The displaying flag must be cleared although the call threw; if it stayed set, the next
        // Show would only warn.
        Assert.False(host.Controller.IsDisplaying);

        ad.Show();
        Assert.True(host.Host.RunUntil(() => WebViews.Shared.MoreGames is not null));
        // The call that threw is in the journal as well, so one failure and one success make 2.
        Assert.Equal(2, Shows);
    }

    [Fact]
    public void A_failed_show_allows_a_new_show_at_once()
    {
        using var host = new MoreGamesHost();
        var ad = (MoreGames)CrossPromoHost.Service.GetAd(AdUnit.MoreGames)!;
        int failed = 0;
        ad.ShowFailed += () => failed++;
        // Here the failure arrives as an event over the next frames, not as an exception from
        // Show.
        WebViews.Shared.Script.FailNextShow();

        ad.Show();
        host.Host.Sdk.Step(2);
        Assert.Equal(1, failed);
        Assert.False(host.Controller.IsDisplaying);

        // Failing does not use the ad up, unlike closing: the service hands out the same object
        // and it can be shown.
        Assert.Same(ad, host.ShowPage());
    }
}
