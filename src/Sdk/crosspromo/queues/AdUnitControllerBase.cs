namespace Quarnel.CrossPromo;

/// <summary>
/// The common controller: one <see cref="AdQueue"/> per placement, rebuilt from each waterfall
/// list, with the first elements of each queue fetched ahead. Units decide what ad they make of a
/// ready element.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    protected readonly Dictionary<string, AdQueue> placementQueues = new(StringComparer.Ordinal);

    public bool IsAvailable { get; private set; }

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public abstract AdUnit SupportedAdUnit { get; }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    /// <summary>
    /// Replaces every queue with the entries' placements, in the order they first appear, then
    /// fetches ahead. An entry without a "video" address stops the call with a missing-key error;
    /// the queues made before it stay.
    /// </summary>
    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var old in placementQueues.Values)
            old.IsRetired = true;
        placementQueues.Clear();
        var order = new List<AdQueue>();
        foreach (var entry in entries)
        {
            var placement = entry.targetPlacement ?? "";
            if (!placementQueues.TryGetValue(placement, out var adQueue))
            {
                adQueue = new AdQueue(placement);
                placementQueues[placement] = adQueue;
                order.Add(adQueue);
            }

            adQueue.Add(AdData.FromWaterfallEntry(entry));
        }

        var ahead = Core.GetService<CrossPromoService>()?.GetAdUnitConfiguration(SupportedAdUnit)?.adsDownloadedInAdvance ?? 0;
        foreach (var adQueue in order)
            adQueue.StartDownloadingAssets(ahead);
        IsAvailable = true;
    }

    public bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && GetQueue(placement) is { } adQueue && adQueue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true) is not null;

    /// <summary>Moves the placement's cursor past the ad just shown and fetches one more element.</summary>
    public void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(placement)));
            return;
        }

        GetQueue(placement)?.Advance();
    }

    protected AdQueue? GetQueue(string? placement) =>
        placement is not null && placementQueues.TryGetValue(placement, out var adQueue) ? adQueue : null;

    internal IReadOnlyDictionary<string, AdQueue> Queues => placementQueues;
}
