/*
 * Sends clicks through the service's ExecuteClickAsync to a loopback server whose routes are
 * scripted by each test. Record builds the ad's data, Click waits for the result, and the asserts
 * compare tracker counts, opened addresses, store calls and log lines. The table Clicks covers
 * single taps; the tests after it cover repeated taps, a failing store, a service that has not
 * started, and the building of store links. AddressOpener.Shared and PluginStore.Shared are shared
 * by all tests, and CrossPromoHost resets them when it is made and when it is disposed, so a test
 * must make its host before it scripts or reads them.
 */
using System.Globalization;
using Fakes;
using Platform.Links;
using Quarnel.CrossPromo;
using PluginStore = Platform.CrossPromotion.Store;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// Taps on an ad through the service against loopback trackers: which trackers are called, what the
/// address opener and the plug-in's store are asked to open, the result the ad keeps, and the log.
/// </summary>
public sealed class ClickTests
{
    const string Play = "https://play.google.com/store/apps/details";
    /// <summary>
    /// The journal's text for one store call: the store app's package, then the link for com.x with
    /// no utm_source.
    /// </summary>
    const string StoreOpen = "Open(com.android.vending, https://play.google.com/store/apps/details?id=com.x)";

    /// <summary>Each part "path=step": a status ("200"), "NNN>location" a redirect ("{server}" is the tracker's own origin), "hold" a tracker that never answers.</summary>
    static void ScriptRoutes(AssetServer server, string routes)
    {
        // Parts are separated by blanks, so a scripted location cannot hold one.
        foreach (var part in routes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = part.Split('=', 2);
            var route = server.Route(pair[0]);
            var step = pair[1];
            // A step with a ">" is a three-digit status, then the location after the first ">":
            // "301>/landing?id=1" redirects to "/landing?id=1" with 301. A step without one must
            // be a bare number, or the parse throws.
            if (step == "hold") route.HoldBeforeAnswer();
            else if (step.Contains('>', StringComparison.Ordinal))
                route.Redirect(Expand(server, step[(step.IndexOf('>') + 1)..]), int.Parse(step[..3], CultureInfo.InvariantCulture));
            else route.Status(int.Parse(step, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The table of clicks is static and cannot know the server's address, so scripts and expected
    /// values carry "{server}" until a host exists.
    /// </summary>
    static string Expand(AssetServer server, string text) => text.Replace("{server}", server.Url(""), StringComparison.Ordinal);

    /// <summary>
    /// Trackers that start with "/" become addresses on the loopback server; others go in
    /// unchanged, which is how "not a uri" reaches the click code.
    /// </summary>
    static DisplayedAdInfo Record(AssetServer server, string kind, params string[] trackers)
    {
        var info = new DisplayedAdInfo
        {
            bundleId = "com.x",
            clickTrackingUrls = trackers.Select(t => t.StartsWith('/') ? server.Url(t) : t).ToList(),
        };
        // "store" has no case on purpose of the table: the record keeps no vendor, which yields
        // the "Vendor bundle id: ." error once no redirect is found.
        switch (kind)
        {
            case "play": info.vendorBundleId = AndroidStore.GooglePlayVendor; break;
            case "web": info.webUrl = "https://promo.example/page"; break;
            case "installed": info.isInstalled = true; break;
        }
        return info;
    }

    /// <summary>
    /// The result is only returned here; tests that tap twice write it to alreadyClicked
    /// themselves.
    /// </summary>
    static bool Click(CrossPromoHost host, DisplayedAdInfo info) =>
        host.Sdk.Await(CrossPromoHost.Service.ExecuteClickAsync(AdUnit.Banner, info));

    // kind: "store" no store app named, "play" Google Play named, "web" a web address, "installed" the app is on the device
    public static TheoryData<string, string, string, string[], string, string[], string[], bool, string> Clicks => new()
    {
        { "302 to the store host", "/c=302>" + Play + "?id=x&y=z", "store", ["/c"], "/c=1", ["market://details?id=x&y=z"], [], false, "[CP] returning redirection link market://details?id=x&y=z" },
        { "200, no store app", "/c=200", "store", ["/c"], "/c=1", [], [], false, "[CP] Exception System.ArgumentException: Store no supported! Vendor bundle id: ." },
        { "a web address", "/c=302>" + Play + "?id=x /d=302>" + Play + "?id=y", "web", ["/c", "/d"], "/c=1 /d=0", ["https://promo.example/page"], [], true, "[CP] Checking checkForRedirect=False" },
        { "installed", "/c=302>" + Play + "?id=x /d=200", "installed", ["/c", "/d"], "/c=1 /d=0", [], ["OpenAppDirectly(com.x)"], true, "[CP] link was not redirect" },
        { "two redirecting trackers", "/c=302>" + Play + "?id=x /d=302>" + Play + "?id=y", "store", ["/c", "/d"], "/c=1 /d=1", ["market://details?id=x"], [], false, "[CP] Multiple links redirecting to the store found, ignoring" },
        { "303 is no redirect", "/c=303>" + Play + "?id=x", "play", ["/c"], "/c=1", [], [StoreOpen], true, "[CP] link was not redirect" },
        { "307 is no redirect", "/c=307>" + Play + "?id=x", "play", ["/c"], "/c=1", [], [StoreOpen], true, "[CP] link was not redirect" },
        { "a relative Location", "/c=301>/landing?id=1", "play", ["/c"], "/c=1", ["{server}/landing?id=1"], [], false, "[CP] found redirect, opening {server}/landing?id=1" },
        { "another web host", "/c=302>https://promo.example/x", "play", ["/c"], "/c=1", ["https://promo.example/x"], [], false, "[CP] link " },
        { "a file Location", "/c=302>file:///etc/passwd", "play", ["/c"], "/c=1", [], [StoreOpen], true, "link not opened, only http, https and market links are" },
        { "a script Location", "/c=301>javascript:alert(1)", "play", ["/c"], "/c=1", [], [StoreOpen], true, "link not opened, only http, https and market links are" },
        { "an intent Location", "/c=302>intent://scan/#Intent;scheme=zxing;end", "play", ["/c"], "/c=1", [], [StoreOpen], true, "link not opened, only http, https and market links are" },
        { "a malformed tracker", "", "play", ["not a uri"], "", [], [StoreOpen], true, "[CP] Exception while trying to execute click (malformed uri?) " },
        { "a stalled tracker", "/c=hold", "play", ["/c"], "/c=1", [], [StoreOpen], true, "[CP] Request for redirect has been canceled." },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_calls_the_trackers_and_opens_a_redirect_the_web_address_the_store_or_the_app(
        string name, string routes, string kind, string[] trackers, string hits, string[] opened, string[] store, bool clicked, string logged)
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        // Keeps the row with the stalled tracker short. It has to follow the host's constructor,
        // which resets TrackingSettings; Dispose resets them again.
        TrackingSettings.RequestTimeout = TimeSpan.FromMilliseconds(300);
        ScriptRoutes(host.Server, routes);

        var result = Click(host, Record(host.Server, kind, trackers));

        Assert.True(clicked == result, name);
        // "/c=1 /d=0" means one call to /c and none to /d, so a zero proves that a tracker was
        // left alone. An empty text checks no route, as in the malformed row.
        foreach (var part in hits.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(int.Parse(part.Split('=')[1], CultureInfo.InvariantCulture), host.Server.Count(part.Split('=')[0]));
        Assert.Equal(opened.Select(o => Expand(host.Server, o)), AddressOpener.Shared.Opened);
        // Compares the whole journal, so an empty expectation also proves that the store plug-in
        // was not touched.
        Assert.Equal(store, PluginStore.Shared.Journal.Entries.Select(e => e.ToString()));
        Assert.True(host.Sdk.Logged(Expand(host.Server, logged)), logged);
        Assert.True(host.Sdk.Logged("[CP] Opening store for {", LogLevel.Info));
    }

    [Fact]
    public void A_store_page_opened_by_a_redirect_leaves_the_ad_unclicked_so_the_next_tap_calls_the_tracker_again()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        ScriptRoutes(host.Server, "/c=302>" + Play + "?id=x&y=z");
        var info = Record(host.Server, "store", "/c");

        // The result is written back as the ad's state between taps. Since a followed redirect
        // gives false, the second tap starts like the first and /c reaches 2 calls.
        info.alreadyClicked = Click(host, info);
        info.alreadyClicked = Click(host, info);

        Assert.False(info.alreadyClicked);
        Assert.Equal(2, host.Server.Count("/c"));
        Assert.Equal(["market://details?id=x&y=z", "market://details?id=x&y=z"], AddressOpener.Shared.Opened);
    }

    /// <summary>
    /// The first tap opens the web address and counts as clicked. On the second, plain "/c" is
    /// skipped and stays at 1, while "/c?redirect=true" is called again and reaches 2; the server
    /// counts both under the path "/c".
    /// </summary>
    [Theory]
    [InlineData("/c", 1)]
    [InlineData("/c?redirect=true", 2)]
    public void After_a_counted_click_only_a_tracker_marked_as_redirecting_is_called_again(string tracker, int calls)
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        host.Server.Route("/c").Status(200);
        var info = Record(host.Server, "web", tracker, "/d");

        info.alreadyClicked = Click(host, info);
        Assert.True(info.alreadyClicked);
        Assert.True(Click(host, info));

        Assert.Equal(calls, host.Server.Count("/c"));
        // With a web address set only the first tracker is called, even on the first tap, so /d
        // needs no script.
        Assert.Equal(0, host.Server.Count("/d"));
        Assert.Equal(["https://promo.example/page", "https://promo.example/page"], AddressOpener.Shared.Opened);
    }

    [Fact]
    public void A_failing_store_call_is_an_exception_and_the_ad_stays_unclicked()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        host.Server.Route("/c").Status(200);
        // Scripted after the host is made, since the constructor replaces or clears the shared
        // store's state.
        PluginStore.Shared.FailNextCall(new InvalidOperationException("no store app"));

        Assert.False(Click(host, Record(host.Server, "play", "/c")));

        // The call is journalled although it throws: the store was asked once, and the exception
        // ended in the log and not at the caller.
        Assert.Equal([StoreOpen], PluginStore.Shared.Journal.Entries.Select(e => e.ToString()));
        Assert.True(host.Sdk.Logged("[CP] Exception System.InvalidOperationException: no store app", LogLevel.Error));
    }

    [Fact]
    public void A_click_before_the_service_started_is_logged_and_not_counted()
    {
        // "{}" names no waterfall source, so the service exists in the registry but is not
        // initialized.
        using var host = new CrossPromoHost("{}");

        Assert.False(Click(host, Record(host.Server, "play", "/c")));

        Assert.True(host.Sdk.Logged("[cp] Error when processing click.\n", LogLevel.Warning));
        Assert.Empty(PluginStore.Shared.Journal.Entries);
    }

    /// <summary>
    /// Each store app has its own link form. The source is added as utm_source only when it is
    /// neither null nor empty.
    /// </summary>
    [Theory]
    [InlineData("com.android.vending", "cp", "https://play.google.com/store/apps/details?id=com.x&utm_source=cp")]
    [InlineData("com.android.vending", "", "https://play.google.com/store/apps/details?id=com.x")]
    [InlineData("com.amazon.venezia", "cp", "https://www.amazon.com/gp/mas/dl/android?p=com.x&utm_source=cp")]
    [InlineData("com.amazon.venezia", null, "https://www.amazon.com/gp/mas/dl/android?p=com.x")]
    [InlineData("com.sec.android.app.samsungapps", "cp", "samsungapps://ProductDetail/com.x&utm_source=cp")]
    [InlineData("com.sec.android.app.samsungapps", "", "samsungapps://ProductDetail/com.x")]
    public void Store_links_by_store_app(string vendor, string? source, string link) =>
        Assert.Equal(link, AndroidStore.GetStoreLink("com.x", vendor, source));

    /// <summary>
    /// The store app's name must match exactly: even a trailing blank is refused, and the message
    /// repeats the name as it was given.
    /// </summary>
    [Theory]
    [InlineData("com.other")]
    [InlineData("")]
    [InlineData("com.android.vending ")]
    public void An_unknown_store_app_is_an_argument_error(string vendor)
    {
        var error = Assert.Throws<ArgumentException>(() => AndroidStore.GetStoreLink("com.x", vendor, "cp"));
        Assert.Equal("Store no supported! Vendor bundle id: " + vendor + ".", error.Message);
    }
}
