using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// The service with the test more-games source: a page listing three products on loopback, each
/// product with its own impression and click tracker. The page address is plain http, so the
/// game's download (which asks for https) fails and the web view loads the address itself.
/// </summary>
public sealed class MoreGamesHost : IDisposable
{
    public static readonly string[] Products = ["com.a", "com.b", "com.c"];

    public MoreGamesHost(string[]? installed = null)
    {
        Host = new CrossPromoHost("{\"waterfallsSource\": \"" + TestMoreGamesSource.TypeName + "\"}", before: _ =>
            global::Platform.Device.DeviceStandIn.SetInstalledPackages(installed ?? []),
            // the https request to a plain http server gets no answer: it ends at the timeout
            moreSections: "\"CoreAssets\": {\"timeout\": 300}");
        var server = Host.Server;
        PageUrl = server.Route("/more.html").Serve(Page(), "text/html").Url;
        var infos = new Dictionary<string, DisplayedAdInfo>(StringComparer.Ordinal);
        foreach (var id in Products)
        {
            server.Route("/imp/" + id).Status(200);
            server.Route("/click/" + id).Status(200);
            infos[id] = new DisplayedAdInfo
            {
                promotedAppId = id,
                bundleId = id,
                vendorBundleId = AndroidStore.GooglePlayVendor,
                impressionTrackingUrls = [server.Url("/imp/" + id)],
                clickTrackingUrls = [server.Url("/click/" + id)],
            };
        }

        TestMoreGamesSource.Controller!.SetMoreGamesData(PageUrl, infos);
        Assert.True(Host.RunUntil(() => Host.Sdk.Logged("Could not download asset")), "the page download did not end: " + string.Join("\n", Host.Sdk.Log.Lines.Select(l => l.Message)));
    }

    public CrossPromoHost Host { get; }

    public string PageUrl { get; }

    public MoreGamesController Controller => (MoreGamesController)CrossPromoHost.Service.GetAdUnitController(AdUnit.MoreGames);

    public static string Page() =>
        "<html><head><title>More truck games</title></head><body>"
        + "<div class=\"product\" data-platform-id=\"com.a\"><b>Dump Truck</b></div>"
        + "<div class=\"product\" data-platform-id=\"com.b\">Tow &amp; Go</div>"
        + "<div class=\"product\" data-platform-id=\"com.c\">Crane Yard</div>"
        + "<p>$whitelist_0$</p></body></html>";

    /// <summary>The page's ad, shown and up on screen.</summary>
    public MoreGames ShowPage()
    {
        var ad = (MoreGames)CrossPromoHost.Service.GetAd(AdUnit.MoreGames)!;
        ad.Show();
        Assert.True(Host.RunUntil(() => WebViews.Shared.MoreGames is not null), "the page did not come up");
        return ad;
    }

    public void Dispose() => Host.Dispose();
}
