/*
 * Runs the cross-promotion service end to end against an ad server that each test starts for
 * itself. A test first points the static PruvoConfigNode.AddressOverride at that server, then
 * builds an SdkHost whose config names PruvoWaterfallSource by its full type name, and waits until
 * the units are filled. One test calls RunImpression directly on queue entries, the other shows
 * the ads and taps one; both then read what the server received. The override is static and
 * outlives a test, so the finally blocks put the offline address back.
 */
using AdServer;
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.Pruvo;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>The cross-promotion service with the ad server as its source: queues filled and creatives fetched from it, and impressions reported back.</summary>
public sealed class PruvoServiceTests
{
    const string NoTarget = "[cp] Could not find suitable target for impression!";

    [Fact]
    public void The_units_fill_from_the_server_and_each_impression_reaches_it_one_way()
    {
        using var server = new AdServerHost();
        // Set before the SdkHost below is built, since the source starts with the SDK and has to
        // find this server's address by then.
        PruvoConfigNode.AddressOverride = server.BaseUrl;
        try
        {
            using var sdk = new SdkHost("{\"CrossPromo\": {\"waterfallsSource\": \"" + typeof(PruvoWaterfallSource).FullName + "\"}}", CrossPromoHost.Services);
            var service = CrossPromoHost.Service;
            Assert.IsType<PruvoWaterfallSource>(service.WaterfallsSource);
            // RunUntil returns whether the condition came true, so a unit that never fills fails
            // here and not at the queue indexing further down.
            Assert.True(sdk.RunUntil(() => service.IsAdAvailable(AdUnit.Banner) && service.IsAdAvailable(AdUnit.Interstitial)
                && service.IsAdAvailable(AdUnit.Rewarded) && service.IsAdAvailable(AdUnit.EmbeddedSquare)));
            // An available banner has to mean a fetched picture, so the file of the first app's
            // banner must have been answered with 200.
            Assert.Contains(server.Journal, e => e.Path == AdServerHost.FilePath(server.FileName(server.Apps[0], "banner")) && e.Status == 200);

            // the first banner brought no impression address, so the server hears a display; the first interstitial has one
            var banners = ((AdUnitControllerBase)service.GetAdUnitController(AdUnit.Banner)).Queues["default"].queue;
            var interstitials = ((AdUnitControllerBase)service.GetAdUnitController(AdUnit.Interstitial)).Queues["default"].queue;
            // With doAdvanceQueue false in Impress the queue stays where it is, so banners[1] can
            // still be used as the second entry later in the test.
            sdk.Await(Impress(service, AdUnit.Banner, DisplayedAdInfo.FromAdData(banners[0], "default")));
            sdk.Await(Impress(service, AdUnit.Interstitial, DisplayedAdInfo.FromAdData(interstitials[0], "default")));

            var first = server.Apps[0];
            Assert.Single(server.To(AdServerHost.ImpressionPath(first, "interstitial")));
            // Single also proves that the interstitial's impression, which went to its own
            // address, sent no display event on top.
            var display = Assert.Single(server.To(AdServerHost.EventPath)).Json!;
            // The tuples compare all four fields in one assertion; the asset is the creative's
            // full address on the server, not only its path.
            Assert.Equal(("display", "banner", first.AppId, server.Url(AdServerHost.FilePath(server.FileName(first, "banner")))),
                (display["event_type"]?.ToString(), display["placement_name"]?.ToString(), display["promoted_app_id"]?.ToString(), display["asset"]?.ToString()));
            // Shows the warning absent after two good impressions, so finding it at the end can
            // only come from the refused event.
            Assert.False(sdk.Logged(NoTarget));

            // an event the server refuses is no recorded impression, and the service says so
            server.Script(AdServerHost.EventPath, Answer.Status(503));
            sdk.Await(Impress(service, AdUnit.Banner, DisplayedAdInfo.FromAdData(banners[1], "default")));
            // The refused request is counted by the server too: one event for banners[0] and one
            // for banners[1] make two, so a repeated attempt would show up as three.
            Assert.Equal(2, server.To(AdServerHost.EventPath).Count);
            Assert.True(sdk.Logged(NoTarget, LogLevel.Warning));
        }
        finally
        {
            PruvoConfigNode.AddressOverride = OfflineAdServer.Address;
        }
    }

    [Fact]
    public void The_units_show_the_servers_ads_and_report_them_back()
    {
        using var server = new AdServerHost();
        PruvoConfigNode.AddressOverride = server.BaseUrl;
        try
        {
            using var sdk = new SdkHost("{\"CrossPromo\": {\"waterfallsSource\": \"" + typeof(PruvoWaterfallSource).FullName + "\"}}", CrossPromoHost.Services);
            var service = CrossPromoHost.Service;
            // Stricter than IsAdAvailable: the "default" queue must exist and hold an element
            // whose host page and creative have both arrived, because this test draws the ads.
            bool Ready(AdUnit unit) => service.GetAdUnitController(unit) is AdUnitControllerBase c && c.Queues.TryGetValue("default", out var q)
                && q.GetNextReadyQueueElement(requireHostContent: true, requireAssetContent: true) is not null;
            Assert.True(sdk.RunUntil(() => Ready(AdUnit.Banner) && Ready(AdUnit.Interstitial)));
            var first = server.Apps[0];

            // the first app's banner came without an impression address: the game reports its display
            var banner = service.GetAd(AdUnit.Banner)!;
            banner.Show();
            // The report follows the show over later frames, so the test runs the SDK until the
            // event is in and only then reads its fields.
            Assert.True(sdk.RunUntil(() => server.To(AdServerHost.EventPath).Count == 1));
            var display = server.To(AdServerHost.EventPath)[0].Json!;
            Assert.Equal(("display", "banner", first.AppId), (display["event_type"]?.ToString(), display["placement_name"]?.ToString(), display["promoted_app_id"]?.ToString()));
            Assert.NotNull(global::Platform.CrossPromotion.WebViews.Shared.Banner!.PictureRect);

            // its interstitial has one: the address is called, and a tap goes through the click address to the store
            var interstitial = service.GetAd(AdUnit.Interstitial)!;
            interstitial.Show();
            Assert.True(sdk.RunUntil(() => server.To(AdServerHost.ImpressionPath(first, "interstitial")).Count == 1));
            // The full-screen page carries the app's name as its title, which ties what is drawn
            // to the first app.
            Assert.Equal(first.Name, global::Platform.CrossPromotion.WebViews.Shared.FullScreen!.Page!.Title);
            Assert.True(global::Platform.CrossPromotion.WebViews.Shared.TapCreative());
            // the click address redirects to the store's web page, opened as a store link
            Assert.True(sdk.RunUntil(() => global::Platform.Links.AddressOpener.Shared.Opened.Count == 1));
            // The opener gets a market address built from the app id, although the click address
            // was an address on the ad server.
            Assert.Equal("market://details?id=" + first.AppId, global::Platform.Links.AddressOpener.Shared.Opened[0]);
            Assert.Single(server.To(AdServerHost.ClickPath(first, "interstitial")));
            // Still the banner's event alone: neither the interstitial's impression nor its click
            // adds one.
            Assert.Single(server.To(AdServerHost.EventPath));
        }
        finally
        {
            PruvoConfigNode.AddressOverride = OfflineAdServer.Address;
            // The opener is shared between tests, and a link left in it would upset the count of
            // one that this test waits for.
            global::Platform.Links.AddressOpener.ResetShared();
        }
    }

    /// <summary>
    /// Wraps RunImpression in a Task&lt;bool&gt; for SdkHost.Await. The true only says that the
    /// call finished, not that an impression was recorded; an exception still fails the task.
    /// </summary>
    static async Task<bool> Impress(CrossPromoService service, AdUnit unit, DisplayedAdInfo info)
    {
        await service.RunImpression(unit, info, doAdvanceQueue: false);
        return true;
    }
}
