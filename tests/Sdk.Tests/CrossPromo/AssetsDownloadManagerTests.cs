/*
 * Drives the download manager with real transfers from a loopback server and checks limits,
 * ordering, sharing, caching, retries and stopping. Routes are mostly held before answering, so a
 * test can look at running and waiting requests and then release them in a chosen order. RunUntil
 * runs the host until the transfers have had their effect, and each route counts the requests that
 * reached the server. Tests of the manager alone create their own, while tests with an AdQueue use
 * the service's manager, through which queues download.
 */
using Fakes;
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>The download manager through the real assets service against a loopback file server.</summary>
public sealed class AssetsDownloadManagerTests : IDisposable
{
    /// <summary>
    /// A pattern that differs from byte to byte, so a shifted or damaged file would not compare
    /// equal. The cast keeps the low eight bits: index 20 gives 260, stored as 4.
    /// </summary>
    static readonly byte[] ClipBytes = Enumerable.Range(0, 4096).Select(i => (byte)(i * 13)).ToArray();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host and
    /// server, and Dispose ends them.
    /// </summary>
    readonly CrossPromoHost host = new(CrossPromoHost.WithTestSource());

    public void Dispose() => host.Dispose();

    AssetServer Server => host.Server;

    AssetRoute Clip(string name) => Server.Route("/" + name).Serve(ClipBytes, "video/mp4");

    static AdData Element(string? url = null, string app = "com.promoted") => new() { internalIdentifier = app, remoteContentAssetUrl = url };

    [Fact]
    public void At_most_the_limit_runs_and_the_next_starts_when_one_ends_even_in_failure()
    {
        // The limit is left at its default, which the checks below show to be three.
        var manager = new AssetsDownloadManager();
        var routes = Enumerable.Range(0, 4).Select(i => Clip($"c{i}.mp4").HoldBeforeAnswer()).ToArray();
        var elements = routes.Select(r => Element(r.Url)).ToArray();

        // The fourth call returns True as well although its download only waits: the result says
        // that the request was accepted, not that it has started.
        for (int i = 0; i < 4; i++)
            Assert.True(manager.QueueAssetDownload(routes[i].Url, true, elements[i], 2));

        Assert.True(host.RunUntil(() => routes.Take(3).All(r => r.Count == 1)));
        Assert.Equal((0, true, 3), (routes[3].Count, manager.IsQueued(routes[3].Url), manager.ActiveDownloads));
        // A failure has to free its slot just as a success does; otherwise one bad address would
        // block the waiting fourth download for good.
        routes[1].Status(404).Release();
        Assert.True(host.RunUntil(() => routes[3].Count == 1));
        Assert.False(manager.IsQueued(routes[3].Url));

        foreach (var route in routes)
            route.Release();
        Assert.True(host.RunUntil(() => manager.ActiveDownloads == 0));
        Assert.Equal([true, false, true, true], elements.Select(e => e.ContentAssetReady));
        Assert.Equal(ClipBytes, File.ReadAllBytes(elements[3].localContentAssetUrl!));
        Assert.True(host.Sdk.Logged("[CP] Could not download asset " + routes[1].Url + " with error", LogLevel.Error));

        // the failed address is neither running nor waiting, and is not tried again before its pause
        var failed = manager.GetRequest(routes[1].Url)!;
        Assert.Equal((false, true, 1), (failed.isBeingDownloaded, failed.hasFailed, failed.failures));
        Assert.False(manager.IsQueued(routes[1].Url));
        Assert.False(manager.QueueAssetDownload(routes[1].Url, true, Element(routes[1].Url), 2));
        Assert.Equal(0, manager.ActiveDownloads);
        Assert.Equal(1, routes[1].Count);
    }

    [Fact]
    public void One_address_is_downloaded_once_for_every_element_and_a_late_asker_gets_the_file_inside_the_call()
    {
        var manager = new AssetsDownloadManager();
        var route = Clip("shared.mp4").HoldBeforeAnswer();
        AdData first = Element(route.Url), second = Element(route.Url), late = Element(route.Url);

        Assert.True(manager.QueueAssetDownload(route.Url, true, first, 2));
        // False means that no new download was needed, not that the element was refused: it joins
        // the running one and receives the same path when that ends.
        Assert.False(manager.QueueAssetDownload(route.Url, true, second, 2));
        route.Release();
        Assert.True(host.RunUntil(() => first.ContentAssetReady && second.ContentAssetReady));
        Assert.Equal(first.localContentAssetUrl, second.localContentAssetUrl);

        // the call's own kind decides which path a late asker gets
        Assert.True(manager.QueueAssetDownload(route.Url, false, late, 2));
        Assert.Equal((null, first.localContentAssetUrl), (late.localContentAssetUrl, late.localHostAssetUrl));
        Assert.Equal(1, route.Count);
    }

    [Fact]
    public void A_file_in_the_cache_completes_inside_the_call_and_frees_its_slot()
    {
        var route = Clip("cached.mp4");
        var earlier = new AssetsDownloadManager();
        var warm = Element(route.Url);
        earlier.QueueAssetDownload(route.Url, true, warm, 2);
        Assert.True(host.RunUntil(() => warm.ContentAssetReady));

        // A new manager knows nothing of the earlier download, so it can only find the file in the
        // cache. No frame is run between the call and the checks, which proves that it completes
        // inside the call.
        var manager = new AssetsDownloadManager();
        var element = Element(route.Url);
        Assert.True(manager.QueueAssetDownload(route.Url, true, element, 2));

        Assert.Equal(warm.localContentAssetUrl, element.localContentAssetUrl);
        Assert.Equal(0, manager.ActiveDownloads);
        Assert.Equal(1, route.Count);
    }

    [Fact]
    public void A_waiting_address_asked_for_again_moves_ahead_of_others_at_its_priority()
    {
        // With one slot the downloads run strictly one after another, so the server's journal
        // shows the order in which the manager picked them.
        var manager = new AssetsDownloadManager { MaximumActiveDownloads = 1 };
        var running = Clip("running.mp4").HoldBeforeAnswer();
        AssetRoute b = Clip("b.mp4"), c = Clip("c.mp4");
        manager.QueueAssetDownload(running.Url, true, Element(running.Url), 2);
        manager.QueueAssetDownload(b.Url, true, Element(b.Url), 2);
        var cElement = Element(c.Url);
        manager.QueueAssetDownload(c.Url, true, cElement, 2);
        // Asking again turns the waiting order b, c into c, b. The element from the first request
        // for c must stay attached, as the last check shows.
        manager.QueueAssetDownload(c.Url, true, Element(c.Url), 2);

        running.Release();
        Assert.True(host.RunUntil(() => b.Count == 1 && manager.ActiveDownloads == 0));
        Assert.Equal(["/running.mp4", "/c.mp4", "/b.mp4"], Server.Journal.Select(r => r.Path));
        Assert.True(cElement.ContentAssetReady);
    }

    [Fact]
    public void Stopping_drops_the_waiting_requests_lets_the_running_one_finish_and_a_new_demand_brings_one_back()
    {
        var manager = new AssetsDownloadManager { MaximumActiveDownloads = 1 };
        var running = Clip("running.mp4").HoldBeforeAnswer();
        AssetRoute w1 = Clip("w1.mp4"), w2 = Clip("w2.mp4");
        var runningElement = Element(running.Url);
        manager.QueueAssetDownload(running.Url, true, runningElement, 2);
        manager.QueueAssetDownload(w1.Url, true, Element(w1.Url), 2);
        manager.QueueAssetDownload(w2.Url, true, Element(w2.Url), 2);

        // Called while one download runs and two wait: only the waiting ones are dropped, and the
        // running one must still deliver its file and give back its slot.
        manager.StopAllDownloads();
        Assert.False(manager.IsQueued(w1.Url) || manager.IsQueued(w2.Url));
        running.Release();
        Assert.True(host.RunUntil(() => runningElement.ContentAssetReady));
        Assert.Equal(0, manager.ActiveDownloads);

        // after a restart the queues ask again: the dropped address downloads, the other stays dropped
        var again = Element(w1.Url);
        Assert.True(manager.QueueAssetDownload(w1.Url, true, again, 2));
        Assert.True(host.RunUntil(() => again.ContentAssetReady));
        Assert.Equal((1, 0), (w1.Count, w2.Count));
    }

    [Fact]
    public void A_failed_creative_lets_the_next_element_be_fetched_and_is_tried_again_after_its_pauses()
    {
        // The queue downloads through the service's manager, so the clock has to be replaced on
        // that one, and before the first failure, whose time starts the pauses.
        var manager = CrossPromoHost.Service.AssetsDownloadManager;
        double now = 1000;
        manager.RealTime = () => now;
        AssetRoute broken = Server.Route("/broken.mp4").Status(404), good = Clip("good.mp4");
        var queue = new AdQueue("p");
        queue.Add(Element(broken.Url, "com.broken"));
        queue.Add(Element(good.Url, "com.good"));

        // Only one element is asked for, and the first one fails. The second gets fetched because
        // the failure itself makes the queue go on to it.
        queue.StartDownloadingAssets(1);
        Assert.True(host.RunUntil(() => queue.queue[1].ContentAssetReady));
        Assert.Same(queue.queue[1], queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true));

        var request = manager.GetRequest(broken.Url)!;
        // (seconds after the first failure, downloads of the address by then)
        (double at, int tries)[] schedule = [(29, 1), (30, 2), (149, 2), (150, 3), (270, 4), (5000, 4)];
        // The pauses are 30, 120 and 120 seconds, each counted from the latest failure: retries
        // fall at 30, at 30 + 120 = 150 and at 150 + 120 = 270. One second earlier, at 29 and 149,
        // nothing may start. After the fourth failure the address is given up, so 5000 still shows
        // four.
        foreach (var (at, tries) in schedule)
        {
            now = 1000 + at;
            queue.QueueNextAdForDownload();
            Assert.True(host.RunUntil(() => request.failures == tries && !request.isBeingDownloaded), $"{tries} downloads by {at} s");
            Assert.Equal(tries, broken.Count);
        }

        Assert.True(host.Sdk.Logged("[CP] Giving up on asset " + broken.Url + " after 4 failed downloads", LogLevel.Warning));
        Assert.Equal(1, good.Count);
    }

    [Fact]
    public void A_failure_after_the_service_stopped_fetches_nothing_more()
    {
        var service = CrossPromoHost.Service;
        AssetRoute broken = Server.Route("/broken.mp4").Status(404).HoldBeforeAnswer(), next = Clip("next.mp4");
        var queue = new AdQueue("p");
        queue.Add(Element(broken.Url, "com.broken"));
        queue.Add(Element(next.Url, "com.next"));
        queue.StartDownloadingAssets(1);
        Assert.True(host.RunUntil(() => broken.Count == 1));

        // The service stops while the request is in flight, so the failure arrives afterwards. It
        // is still recorded on the request but must not set off the fetch of the next element.
        service.Deinitialize();
        broken.Release();
        Assert.True(host.RunUntil(() => service.AssetsDownloadManager.GetRequest(broken.Url)!.hasFailed));
        // Null means that the next address was never even asked for, which is stronger than
        // finding that its download had not begun.
        Assert.Null(service.AssetsDownloadManager.GetRequest(next.Url));
    }

    [Fact]
    public void Each_prefetch_fetches_one_more_element_instead_of_joining_a_running_download()
    {
        var routes = Enumerable.Range(0, 3).Select(i => Clip($"e{i}.mp4").HoldBeforeAnswer()).ToArray();
        var queue = new AdQueue("p");
        foreach (var route in routes)
            queue.Add(Element(route.Url, "com." + route.Path));
        var manager = CrossPromoHost.Service.AssetsDownloadManager;

        queue.StartDownloadingAssets(2);

        // Checked straight after the call, before any frame runs: two prefetches have to claim two
        // different elements. The pattern also gives false for a null request, so an address not
        // asked for counts as not downloading.
        Assert.Equal([true, true, false], routes.Select(r => manager.GetRequest(r.Url) is { isBeingDownloaded: true }));
        foreach (var route in routes)
            route.Release();
        Assert.True(host.RunUntil(() => queue.queue[0].ContentAssetReady && queue.queue[1].ContentAssetReady));
        // Both downloads ended well, and a success, unlike a failure, does not make the queue
        // fetch a further element.
        Assert.Equal(0, routes[2].Count);
    }
}
