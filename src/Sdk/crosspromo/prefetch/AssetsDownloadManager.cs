using Quarnel.Assets;

namespace Quarnel.CrossPromo;

/// <summary>
/// Downloads the creatives the ad queues ask for through the assets service: one request per
/// address however many elements ask, at most <see cref="MaximumActiveDownloads"/> at a time, lowest
/// priority first. A finished file's path goes into every element that asked for it. A failed
/// address is tried again when a queue asks for it after a pause (30 s, then 2 min), three times at
/// most; meanwhile the queues that waited for it fetch their next element instead.
/// </summary>
public class AssetsDownloadManager
{
    public const int MaximumRetries = 3;
    public static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan LaterRetryPause = TimeSpan.FromMinutes(2);

    // re-entrant: a cached file completes inside DownloadTemporaryResource, so the success callback runs inside QueueAssetDownload
    readonly object requestLock = new();
    readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    readonly AssetRequestQueue queue = new();
    int activeDownloads;

    public int MaximumActiveDownloads { get; set; } = 3;

    /// <summary>Real seconds since start; the retry pauses are measured on it.</summary>
    internal Func<double> RealTime { get; set; } = static () => Time.RealtimeSinceStartup;

    internal int ActiveDownloads => activeDownloads;

    /// <summary>
    /// Asks for the file at the address for the element. True when this call set something going: a
    /// new request, a failed one due for another try, a dropped one back in line, or a file already
    /// here written into the element at once. False when it only joined a request that waits, runs, or
    /// failed and is not due.
    /// </summary>
    public bool QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        ArgumentNullException.ThrowIfNull(remoteUrl);
        ArgumentNullException.ThrowIfNull(element);
        bool moved;
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                if (!request.elements.Contains(element))
                    request.elements.Add(element);
                if (request.IsDone)
                {
                    Write(element, isContent, request.localUrl);
                    moved = true;
                }
                else if (request.isBeingDownloaded)
                {
                    moved = false;
                }
                else if (queue.Contains(request))
                {
                    // repeated demand moves a waiting request forward
                    queue.SetPriority(request, Math.Min(queue.GetPriority(request) * 0.5f, priority * 0.5f));
                    moved = false;
                }
                else if (request.hasFailed)
                {
                    moved = request.failures <= MaximumRetries && RealTime() >= request.retryAt;
                    if (moved)
                        queue.Enqueue(request, priority);
                }
                else
                {
                    // dropped by StopAllDownloads: a new demand puts it back in line
                    queue.Enqueue(request, priority);
                    moved = true;
                }
            }
            else
            {
                request = new AssetRequest { remoteUrl = remoteUrl, isContent = isContent, elements = [element] };
                requests[remoteUrl] = request;
                queue.Enqueue(request, priority);
                moved = true;
            }

            ProcessNextQueueElement();
        }

        return moved;
    }

    /// <summary>Whether a request for exactly this address waits to start.</summary>
    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
            return assetUrl is not null && requests.TryGetValue(assetUrl, out var request) && queue.Contains(request);
    }

    /// <summary>Empties the waiting line; running downloads finish.</summary>
    public void StopAllDownloads()
    {
        lock (requestLock)
            queue.Clear();
    }

    /// <summary>Adds the element to the waiting request of the address, without moving it forward.</summary>
    internal void Join(string url, AdData element)
    {
        lock (requestLock)
            if (requests.TryGetValue(url, out var request) && !request.elements.Contains(element))
                request.elements.Add(element);
    }

    internal AssetRequest? GetRequest(string url)
    {
        lock (requestLock)
            return requests.GetValueOrDefault(url);
    }

    void ProcessNextQueueElement()
    {
        AssetRequest request;
        lock (requestLock)
        {
            if (activeDownloads >= MaximumActiveDownloads || queue.Count == 0)
                return;
            activeDownloads++;
            request = queue.Dequeue();
            request.isBeingDownloaded = true;
            request.hasFailed = false;
        }

        var assets = Core.GetService<IAssetsService>();
        if (assets is null)
        {
            Log.ErrorFormat("[CP] Could not download asset {0}: there is no assets service", WebAddressRules.Redact(request.remoteUrl));
            Failed(request);
            return;
        }

        assets.DownloadTemporaryResource(request.remoteUrl, 1, null, OnContentAssetDownloadSucceeded, OnContentAssetDownloadFailed);
    }

    void OnContentAssetDownloadSucceeded(IAssetFileDownloadRequest download)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", WebAddressRules.Redact(download.FileUrl), download.DestinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(download.FileUrl, out var request))
            {
                request.isBeingDownloaded = false;
                request.localUrl = download.DestinationPath ?? "";
                foreach (var element in request.elements)
                    Write(element, request.isContent, request.localUrl);
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", WebAddressRules.Redact(download.FileUrl));
            }

            activeDownloads--;
            ProcessNextQueueElement();
        }
    }

    void OnContentAssetDownloadFailed(IAssetFileDownloadRequest download)
    {
        Log.ErrorFormat("[CP] Could not download asset {0} with error {1} status code {2}", WebAddressRules.Redact(download.FileUrl), download.Error, download.StatusCode);
        AssetRequest? request;
        lock (requestLock)
            request = requests.GetValueOrDefault(download.FileUrl);
        if (request is null)
        {
            lock (requestLock)
            {
                activeDownloads--;
                ProcessNextQueueElement();
            }

            return;
        }

        Failed(request);
    }

    /// <summary>Frees the slot and marks the request failed, then lets each queue that waited for it fetch its next element.</summary>
    void Failed(AssetRequest request)
    {
        List<AdQueue> waiting;
        lock (requestLock)
        {
            request.isBeingDownloaded = false;
            request.hasFailed = true;
            request.failures++;
            request.retryAt = RealTime() + (request.failures == 1 ? FirstRetryPause : LaterRetryPause).TotalSeconds;
            if (request.failures > MaximumRetries)
                Log.WarningFormat("[CP] Giving up on asset {0} after {1} failed downloads", WebAddressRules.Redact(request.remoteUrl), request.failures);
            waiting = request.elements.Select(static e => e.owner).OfType<AdQueue>().Where(static q => !q.IsRetired).Distinct().ToList();
            activeDownloads--;
            ProcessNextQueueElement();
        }

        // a stopped service starts nothing new, whatever finishes after its stop
        if (Core.GetService<CrossPromoService>() is not { IsInitialized: true })
            return;
        foreach (var owner in waiting)
            owner.QueueNextAdForDownload();
    }

    static void Write(AdData element, bool isContent, string localUrl)
    {
        if (isContent)
            element.localContentAssetUrl = localUrl;
        else
            element.localHostAssetUrl = localUrl;
    }
}
