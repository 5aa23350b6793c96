/*
 * Follows creatives from waterfall entry to available ad: the test source supplies entries, the
 * service downloads their files from the loopback server, and RunUntil steps frames until a
 * condition holds. One test holds back a single file to show that an ad needs all of its assets;
 * the other shows that the controller and the service answer differently for an empty placement.
 */
using Platform.Device;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>The registry's cross-promotion service fed by the test source, fetching creatives from a loopback server as frames run.</summary>
public sealed class CrossPromoFlowTests
{
    [Fact]
    public void An_interstitial_is_available_once_its_page_and_video_are_here_and_an_installed_app_is_never_fetched()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource(), before: server =>
        {
            // Packages and entries are set before the services start, so the first waterfall
            // already sees them.
            DeviceStandIn.SetInstalledPackages(["com.installed"]);
            TestWaterfallSource.Entries[AdUnit.Interstitial] =
            [
                TestWaterfallSource.Entry("com.installed", video: server.Route("/installed.mp4").Serve("clip", "video/mp4").Url, page: server.Route("/installed.html").Serve("<html/>", "text/html").Url),
                TestWaterfallSource.Entry("com.missing", video: server.Route("/missing.mp4").Serve("clip", "video/mp4").Url, page: server.Route("/missing.html").Serve("<html/>", "text/html").HoldBeforeAnswer().Url),
            ];
        });
        var service = CrossPromoHost.Service;
        var server = host.Server;

        Assert.True(host.RunUntil(() => server.Count("/missing.mp4") == 1 && server.Count("/missing.html") == 1));
        // The video is complete while the page is still held, so the check below proves that one
        // of two files is not enough.
        Assert.True(host.RunUntil(() => service.AssetsDownloadManager.GetRequest(server.Url("/missing.mp4"))!.IsDone));
        Assert.False(service.IsAdAvailable(AdUnit.Interstitial));

        server.Route("/missing.html").Release();
        Assert.True(host.RunUntil(() => service.IsAdAvailable(AdUnit.Interstitial)));
        Assert.False(service.IsAdAvailable(AdUnit.Rewarded));
        Assert.Equal((0, 0), (server.Count("/installed.mp4"), server.Count("/installed.html")));
        // The installed app keeps its place at index 0 though nothing is fetched for it, so the
        // promoted entry is at index 1.
        var element = ((AdUnitControllerBase)service.GetAdUnitController(AdUnit.Interstitial)).Queues["default"].queue[1];
        Assert.Equal("<html/>", File.ReadAllText(element.localHostAssetUrl!));
    }

    [Fact]
    public void An_empty_placement_is_never_available_though_its_queue_is_ready()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        var service = CrossPromoHost.Service;
        var banners = service.GetAdUnitController(AdUnit.Banner);

        // Given to the running source, unlike the entries above, which were in place before the
        // start.
        TestWaterfallSource.Live!.Give(AdUnit.Banner, TestWaterfallSource.Entry("com.promoted", placement: "", video: host.Server.Route("/banner.png").Serve("png", "image/png").Url));

        // Waiting on the controller first rules out a late download as the reason for the
        // service's "no".
        Assert.True(host.RunUntil(() => banners.IsAdAvailableForPlacement("")));
        Assert.False(service.IsAdAvailable(AdUnit.Banner, ""));
        Assert.False(service.IsAdAvailable(AdUnit.Banner, null));
        // a banner needs its host page too
        Assert.Null(service.GetAd(AdUnit.Banner, ""));
    }
}
