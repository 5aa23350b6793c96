/*
 * Checks which ad a queue hands out next, how controllers sort entries into queues by placement,
 * and how a displayed ad is written as text. Each queue case is a named situation: Run builds it,
 * acts on it and returns the outcome as one string, which the theory compares with the text in
 * Situations. Readiness is faked by setting an element's local path, so the cases need no file and
 * no server. A CrossPromoHost has to exist before Run, which reaches the service through a static
 * property.
 */
using Platform.Device;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>The ad queues and their controller base, with files marked as arrived by hand so no download runs.</summary>
public sealed class AdQueueTests
{
    // an address nothing answers; no case here fetches it
    const string Away = "http://127.0.0.1:9/creative.mp4";

    /// <summary>
    /// Adding the app to the query gives each element an address of its own, so the download
    /// manager would hold a separate request for each.
    /// </summary>
    static AdQueue Queue(params string[] apps)
    {
        var queue = new AdQueue("p");
        foreach (var app in apps)
            queue.Add(new AdData { internalIdentifier = app, name = app, remoteContentAssetUrl = Away + "?" + app });
        return queue;
    }

    /// <summary>
    /// A local path is enough to make an element with remote content ready; the file it names does
    /// not exist.
    /// </summary>
    static void Arrive(AdData element) => element.localContentAssetUrl = "/cache/" + element.internalIdentifier + ".mp4";

    /// <summary>
    /// The request comes first in the expression, and operands are evaluated from left to right, so
    /// the skipped indices and the cursor shown are those left behind by this call.
    /// </summary>
    static string Next(AdQueue queue) =>
        (queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true)?.internalIdentifier ?? "none")
        + " skip [" + string.Join(",", queue.notReadyElements) + "] cursor " + queue.currentAdIndex;

    static string Run(string situation)
    {
        var manager = CrossPromoHost.Service.AssetsDownloadManager;
        switch (situation)
        {
            case "placements a, b, a":
            {
                var controller = new BannerController();
                controller.SetWaterfallsData([TestWaterfallSource.Entry("com.1", "a"), TestWaterfallSource.Entry("com.2", "b"), TestWaterfallSource.Entry("com.3", "a")]);
                return string.Join(" | ", controller.Queues.Select(q => q.Key + ": " + string.Join(" ", q.Value.queue.Select(e => e.internalIdentifier))));
            }
            case "every app installed":
            {
                // Both apps are installed before the queue is built. Even com.1, whose file has
                // arrived, must be withheld, and no request may be made for either, since fetching
                // ads for installed apps would be wasted.
                DeviceStandIn.SetInstalledPackages(["com.0", "com.1"]);
                var queue = Queue("com.0", "com.1");
                Arrive(queue.queue[1]);
                queue.StartDownloadingAssets(2);
                return Next(queue) + ", latch " + queue.isAnyAdReady + ", fetched " + queue.queue.Count(e => manager.GetRequest(e.remoteContentAssetUrl!) is not null);
            }
            case "an app installed meanwhile":
            {
                var queue = Queue("com.0");
                Arrive(queue.queue[0]);
                var before = Next(queue);
                // The same ready element was handed out a moment ago, so the queue has to check
                // for installation on each request and not only when an element is added.
                DeviceStandIn.SetInstalledPackages(["com.0"]);
                return before + " | " + Next(queue);
            }
            case "0 downloading, 1 ready":
            {
                var queue = Queue("com.0", "com.1");
                Arrive(queue.queue[1]);
                // Index 0 has no file yet, so it is noted in notReadyElements, the cursor moves to
                // 1 and com.1 is handed out.
                var first = Next(queue);
                Arrive(queue.queue[0]);
                return first + " | " + Next(queue);
            }
            case "advance past the end":
            {
                var controller = new InterstitialController();
                controller.SetWaterfallsData([TestWaterfallSource.Entry("com.0"), TestWaterfallSource.Entry("com.1")]);
                // Entries made without a placement name land in the queue called "default".
                var queue = controller.Queues["default"];
                queue.queue.ForEach(e => e.remoteContentAssetUrl = Away);
                queue.queue.ForEach(Arrive);
                controller.AdvanceQueue("default");
                var middle = "cursor " + queue.currentAdIndex;
                controller.AdvanceQueue("default");
                // An unknown placement is ignored without an error. The two advances before it
                // took the cursor from 0 to 1 and then to 2, one past the last element; the next
                // request wraps round to 0 and hands out com.0.
                controller.AdvanceQueue("no-such-placement");
                return middle + " | cursor " + queue.currentAdIndex + " | " + Next(queue);
            }
            case "no remote content":
            {
                var queue = new AdQueue("p");
                queue.Add(new AdData { internalIdentifier = "com.0" });
                // With no remote address the element counts as ready, since nothing is left to
                // fetch, yet it is not handed out when asset content is required.
                // ContentAssetReady alone therefore does not mean that an ad can be shown.
                return Next(queue) + ", content ready " + queue.queue[0].ContentAssetReady;
            }
            case "a host page not yet here":
            {
                var queue = Queue("com.0");
                Arrive(queue.queue[0]);
                // The video is here but the host page is not. Next does not require host content,
                // and still the element is withheld because it names a page that has not arrived.
                queue.queue[0].remoteHostAssetUrl = Away + ".html";
                return Next(queue);
            }
            case "an empty list":
            {
                var controller = new RewardedController();
                var before = controller.IsAvailable;
                controller.SetWaterfallsData([]);
                // An empty list still turns IsAvailable on: it tells that data were set, not that
                // there is an ad. Callers need the check by placement for that.
                return $"available {before} then {controller.IsAvailable}, placement {controller.IsAdAvailableForPlacement("default")}";
            }
            case "an entry without video":
            {
                var controller = new BannerController();
                var bad = TestWaterfallSource.Entry("com.2", "b");
                bad.contentAssetsUrl.Clear();
                var error = Record.Exception(() => controller.SetWaterfallsData([TestWaterfallSource.Entry("com.1", "a"), bad, TestWaterfallSource.Entry("com.3", "c")]));
                // Entries are handled one by one: a is filled, the queue for b exists by the time
                // its entry throws, and c is never reached. Queues are not rolled back, but
                // IsAvailable stays False because the call did not finish.
                return error?.GetType().Name + ", queues " + string.Join(" ", controller.Queues.Keys) + ", available " + controller.IsAvailable;
            }
            case "advance an empty placement":
            {
                var error = Record.Exception(() => new BannerController().AdvanceQueue(""));
                // An empty name is an error, in contrast to an unknown one, which AdvanceQueue
                // ignores.
                return error is ArgumentNullException nullError ? "ArgumentNullException " + nullError.ParamName : "no error";
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    /// <summary>
    /// Each expected text is compared whole, so a change to the wording in Next or Run has to be
    /// repeated here.
    /// </summary>
    public static TheoryData<string, string> Situations => new()
    {
        { "placements a, b, a", "a: com.1 com.3 | b: com.2" },
        { "every app installed", "none skip [] cursor 0, latch False, fetched 0" },
        { "an app installed meanwhile", "com.0 skip [] cursor 0 | none skip [] cursor 0" },
        // the skipped element is handed out first once it is ready; the cursor stays
        { "0 downloading, 1 ready", "com.1 skip [0] cursor 1 | com.0 skip [] cursor 1" },
        { "advance past the end", "cursor 1 | cursor 2 | com.0 skip [] cursor 0" },
        { "no remote content", "none skip [] cursor 0, content ready True" },
        { "a host page not yet here", "none skip [] cursor 0" },
        { "an empty list", "available False then True, placement False" },
        { "an entry without video", "KeyNotFoundException, queues a b, available False" },
        { "advance an empty placement", "ArgumentNullException placement" },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Queues_hand_out_ready_elements_in_order_and_skip_installed_apps(string situation, string expected)
    {
        using var host = new CrossPromoHost();
        Assert.Equal(expected, Run(situation));
    }

    [Fact]
    public void A_displayed_ad_writes_every_field_in_order()
    {
        var entry = TestWaterfallSource.Entry("com.promoted", video: "https://cdn.test/v.mp4");
        entry.clickUrls = ["https://t.test/click?redirect=true"];
        entry.impressionUrls = ["https://t.test/i1", "https://t.test/i2"];
        entry.useDefaultPage = true;
        var element = AdData.FromWaterfallEntry(entry);
        var info = DisplayedAdInfo.FromAdData(element, "level_end");
        // The list is shared, not copied, so a change to its contents through one object shows in
        // the other.
        Assert.Same(element.clickUrls, info.clickTrackingUrls);

        // A filled list is written without a colon after its name, a missing one as ": (null)",
        // and the text ends with a comma and a space. The comparison is exact, so moving, adding
        // or renaming a field breaks it.
        Assert.Equal(
            "placementIdentifier: level_end, creationId: com.promoted-creative, promotedAppId: com.promoted, promotedAppName: com.promoted name, "
            + "clickTrackingUrls [ https://t.test/click?redirect=true], impressionTrackingUrls [ https://t.test/i1, https://t.test/i2], "
            + "promotedMediaType: (null), appStoreProductPageId: (null), alternativeClickUrl: (null), bundleId: com.promoted, vendorBundleId: (null), "
            + "appStoreId: (null), useDefaultPage: True, storeUrl: (null), webUrl: (null), utmSource: (null), alreadyClicked: False, alreadyImpressed: False, "
            + "schemaUri: (null), isInstalled: False, ",
            info.ToString());
        info.clickTrackingUrls = null;
        Assert.Contains("clickTrackingUrls: (null), impressionTrackingUrls [ ", info.ToString(), StringComparison.Ordinal);
    }
}
