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
            server.Route("/click").Status(200);
            if (apps.Length > 0)
                TestWaterfallSource.Entries[AdUnit.InteractiveIcon] = Entries(server, apps);
        });
        if (apps.Length > 0)
            WaitForPictures();
        CountingImpressionTarget.Journal.Clear();
    }

    /// <summary>The apps' entries, each with its picture's address on the server and a click tracker.</summary>
    public static List<WaterfallEntry> Entries(Fakes.AssetServer server, params string[] apps) => apps.Select(app =>
    {
        var route = server.Route("/" + app + ".png");
        if (app.StartsWith("bad", StringComparison.Ordinal))
            route.Serve("not a picture", "image/png");
        else
            route.Serve(Png(), "image/png");
        var entry = TestWaterfallSource.Entry(app, video: route.Url);
        entry.impressionUrls = [""];
        entry.clickUrls = [server.Url("/click")];
        return entry;
    }).ToList();

    /// <summary>Hands the running source these apps, as a late answer of the ad server would, and waits for their pictures.</summary>
    public void Give(params string[] apps)
    {
        TestWaterfallSource.Live!.Give(AdUnit.InteractiveIcon, [.. Entries(Host.Server, apps)]);
        WaitForPictures();
    }

    void WaitForPictures() =>
        Assert.True(Host.RunUntil(() => Queue.queue.All(element => element.localContentAssetUrl is not null)), "the pictures did not arrive");

    public int Clicks => Host.Server.Count("/click");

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
