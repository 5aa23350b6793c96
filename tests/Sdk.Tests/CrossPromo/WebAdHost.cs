using System.Buffers.Binary;
using Platform.CrossPromotion;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// The cross-promotion service with the test source giving one promoted app per unit named, its host
/// page and creative served on loopback (a banner picture, a video for the full-screen units), and
/// the real web-view stand-in drawing what the units show. Waits until every unit named has an ad.
/// </summary>
public sealed class WebAdHost : IDisposable
{
    public const string App = "com.promoted.truck";

    public WebAdHost(params AdUnit[] units)
    {
        Host = new CrossPromoHost(CrossPromoHost.WithTestSource(), before: server =>
        {
            foreach (var unit in units)
            {
                var name = unit.ToString().ToLowerInvariant();
                var creative = unit == AdUnit.Banner
                    ? server.Route("/" + name + ".png").Serve(Picture(320, 50), "image/png")
                    : server.Route("/" + name + ".mp4").Serve(Mp4(5), "video/mp4");
                var page = server.Route("/" + name + ".html").Serve(Page("Truck Promo"), "text/html");
                var entry = TestWaterfallSource.Entry(App, video: creative.Url, page: page.Url);
                entry.impressionUrls = [server.Route("/impression/" + name).Status(200).Url];
                entry.clickUrls = [server.Route("/click/" + name).Status(200).Url];
                entry.vendorBundleId = AndroidStore.GooglePlayVendor;
                TestWaterfallSource.Entries[unit] = [entry];
            }
        });
        Assert.True(Host.RunUntil(() => units.All(u => CrossPromoHost.Service.IsAdAvailable(u) && CrossPromoHost.Service.GetAdUnitController(u) is AdUnitControllerBase c
            && c.Queues["default"].GetNextReadyQueueElement(true, true) is not null)), "the creatives did not arrive: " + string.Join("\n", Host.Sdk.Log.Lines.Select(l => l.Message)));
    }

    public CrossPromoHost Host { get; }

    public static WebViews Views => WebViews.Shared;

    public static CrossPromoService Service => CrossPromoHost.Service;

    public void Step(int frames = 1) => Host.Sdk.Step(frames);

    /// <summary>The ids of the events the web views delivered so far, as "adId eventId data".</summary>
    public static List<string> Delivered(string? adId = null) => Views.Journal.Entries
        .Where(e => e.Method == "Event" && (adId is null || (string)e.Arguments[1]! == adId))
        .Select(e => ((string)e.Arguments[2]! + " " + (string)e.Arguments[3]!).TrimEnd()).ToList();

    /// <summary>A host page as the ad server sends it: the creative's slot, the pause call its script makes, a title.</summary>
    public static string Page(string title) =>
        "<html><head><title>" + title + "</title></head><body><video id=\"main_video\" src=\"$asset_path_0$\"></video>"
        + "<script>" + CrossPromoConfigNode.VideoPauseJsCallString + "</script></body></html>";

    public static byte[] Picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            rgba[(i * 4) + 0] = (byte)(i % width);
            rgba[(i * 4) + 1] = 120;
            rgba[(i * 4) + 2] = (byte)(i / width);
            rgba[(i * 4) + 3] = 255;
        }

        return PngEncoder.Encode(width, height, rgba);
    }

    /// <summary>An MP4 that is only its header: "ftyp", then "moov" holding a movie header with this length.</summary>
    public static byte[] Mp4(int seconds)
    {
        var mvhd = new byte[8 + 100];
        BinaryPrimitives.WriteUInt32BigEndian(mvhd, (uint)mvhd.Length);
        "mvhd"u8.CopyTo(mvhd.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(8 + 12), 1000);
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(8 + 16), (uint)(seconds * 1000));
        var moov = new byte[8 + mvhd.Length];
        BinaryPrimitives.WriteUInt32BigEndian(moov, (uint)moov.Length);
        "moov"u8.CopyTo(moov.AsSpan(4));
        mvhd.CopyTo(moov.AsSpan(8));
        byte[] ftyp = [0, 0, 0, 16, .. "ftypisom"u8, 0, 0, 2, 0];
        return [.. ftyp, .. moov];
    }

    public void Dispose() => Host.Dispose();
}
