using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// A started service whose interactive-icon placement holds these apps, each with a 4×4 PNG picture
/// from a loopback server (an app named "bad" gets text for a picture), all fetched ahead.
/// </summary>
sealed class IconFixture : IDisposable
{
    public IconFixture(params string[] apps)
    {
        Apps = apps;
        Host = new CrossPromoHost(CrossPromoHost.WithTestSource("\"interactiveIconsConfiguration\": {\"adsDownloadedInAdvance\": 8}"), before: server =>
        {
            TestWaterfallSource.Entries[AdUnit.InteractiveIcon] = apps.Select(app =>
            {
                var route = server.Route("/" + app + ".png");
                if (app.StartsWith("bad", StringComparison.Ordinal))
                    route.Serve("not a picture", "image/png");
                else
                    route.Serve(Png(), "image/png");
                var entry = TestWaterfallSource.Entry(app, video: route.Url);
                entry.impressionUrls = [""];
                return entry;
            }).ToList();
        });
        Assert.True(Host.RunUntil(() => Queue.queue.All(element => element.localContentAssetUrl is not null)), "the pictures did not arrive");
        CountingImpressionTarget.Journal.Clear();
    }

    public string[] Apps { get; }

    public CrossPromoHost Host { get; }

    public static CrossPromoService Service => CrossPromoHost.Service;

    public static AdQueue Queue => ((AdUnitControllerBase)Service.GetAdUnitController(AdUnit.InteractiveIcon)).Queues["default"];

    /// <summary>Impressions run so far: every one asks the zero-priority target once.</summary>
    public static int Impressions => CountingImpressionTarget.Journal.Count(line => line == "impression " + nameof(ZeroImpressionTarget));

    public static byte[] Png() => Texture.FromPixels(4, 4, Enumerable.Repeat((byte)200, 64).ToArray()).EncodeToPNG();

    public void Step(int frames = 1) => Host.Sdk.Step(frames);

    public void Dispose() => Host.Dispose();
}
