namespace Quarnel.CrossPromo;

/// <summary>
/// One placement's promoted apps in the source's order, with a cursor on the one shown and a skip
/// list of elements the cursor passed while their files were still on the way (they are handed out
/// first once ready). Apps already on the device are never handed out nor fetched; the filter is
/// asked at every test, so an app installed meanwhile counts at once.
/// </summary>
public class AdQueue
{
    public const int DownloadPriority = 2;

    public string placementId;
    public List<AdData> queue = new();
    public int currentAdIndex;
    public List<int> notReadyElements = new();

    // re-entrant: a cached file completes inside the download manager while this is held
    readonly object queueLock = new();
    public bool isAnyAdReady;

    public AdQueue(string placementId) => this.placementId = placementId;

    /// <summary>Replaced by newer waterfall data: its downloads no longer concern anyone.</summary>
    internal bool IsRetired { get; set; }

    internal void Add(AdData element)
    {
        element.owner = this;
        queue.Add(element);
    }

    static CrossPromoService? Service => Core.GetService<CrossPromoService>();

    static bool IsInstalled(AdData element)
    {
        var filter = Service?.AdFilter;
        return filter is not null && !filter.IsTargetAppNotInstalled(element.FilterArgs);
    }

    bool IsAdReadyAtIndex(int index, bool addToNotReady, bool requireHostContent, bool requireAssetContent)
    {
        var element = queue[index];
        if (requireHostContent && string.IsNullOrEmpty(element.remoteHostAssetUrl))
            return false;
        if (requireAssetContent && string.IsNullOrEmpty(element.remoteContentAssetUrl))
            return false;
        if (IsInstalled(element))
            return false;
        // a host page the source sent must be here even when the unit does not need one
        if (element.ContentAssetReady && element.HostAssetReady)
            return true;
        if (addToNotReady)
            notReadyElements.Add(index);
        return false;
    }

    /// <summary>The element to show now, or none: first a skipped element that has become ready, else the first ready one from the cursor on.</summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        lock (queueLock)
        {
            if (!isAnyAdReady)
            {
                for (int i = 0; i < queue.Count && !isAnyAdReady; i++)
                    isAnyAdReady = IsAdReadyAtIndex(i, false, requireHostContent, requireAssetContent);
                if (!isAnyAdReady)
                    return null;
            }

            if (currentAdIndex >= queue.Count)
                currentAdIndex = 0;

            for (int i = 0; i < notReadyElements.Count; i++)
            {
                var index = notReadyElements[i];
                if (IsAdReadyAtIndex(index, false, requireHostContent, requireAssetContent))
                {
                    notReadyElements.RemoveAt(i);
                    return queue[index];
                }
            }

            if (queue.Count == 0)
                return null;

            for (int examined = 0; examined < queue.Count; examined++)
            {
                if (!notReadyElements.Contains(currentAdIndex) && IsAdReadyAtIndex(currentAdIndex, true, requireHostContent, requireAssetContent))
                    return queue[currentAdIndex];
                currentAdIndex++;
                if (currentAdIndex >= queue.Count)
                    currentAdIndex = 0;
            }

            return null;
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>Fetches the files of up to this many elements ahead.</summary>
    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int count;
        lock (queueLock)
            count = queue.Count;
        for (int i = 0; i < Math.Min(adsDownloadedInAdvance, count); i++)
            QueueNextAdForDownload();
    }

    /// <summary>Moves the cursor on (no wrap here) and fetches one element more.</summary>
    public void Advance()
    {
        currentAdIndex++;
        QueueNextAdForDownload();
    }

    /// <summary>
    /// Fetches the first element, in queue order, whose files are missing and not yet on the way:
    /// elements whose downloads wait, run, or failed and are not due for another try are passed
    /// over, so each call fetches one more element.
    /// </summary>
    internal void QueueNextAdForDownload()
    {
        var manager = Service?.AssetsDownloadManager;
        if (manager is null)
            return;
        lock (queueLock)
        {
            foreach (var element in queue)
            {
                if ((element.ContentAssetReady && element.HostAssetReady) || IsInstalled(element))
                    continue;
                var requested = false;
                if (!element.ContentAssetReady)
                    requested |= Request(manager, element.remoteContentAssetUrl!, isContent: true, element);
                if (!element.HostAssetReady)
                    requested |= Request(manager, element.remoteHostAssetUrl!, isContent: false, element);
                if (requested)
                    return;
            }
        }
    }

    static bool Request(AssetsDownloadManager manager, string url, bool isContent, AdData element)
    {
        if (!manager.IsQueued(url))
            return manager.QueueAssetDownload(url, isContent, element, DownloadPriority);
        manager.Join(url, element);
        return false;
    }
}
