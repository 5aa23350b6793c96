namespace Quarnel.CrossPromo;

/// <summary>
/// What the interstitial and rewarded units share: a new ad for every request from the placement's
/// ready element (the queue moves on only at an impression), and the plug-in's events of the unit's
/// views routed to their ad by id.
/// </summary>
public abstract class FullScreenAdController<TAd> : AdUnitControllerBase where TAd : FullScreenAd
{
    readonly Dictionary<string, TAd> activeAds = new(StringComparer.Ordinal);
    readonly string kind;

    /// <param name="kind">The unit's name in log lines ("interstitial", "rewarded").</param>
    protected FullScreenAdController(string kind) => this.kind = kind;

    /// <summary>Ads handed out and not yet reported hidden, by id.</summary>
    internal IReadOnlyDictionary<string, TAd> ActiveAds => activeAds;

    protected abstract TAd Create(string id, AdData element, string placement);

    /// <summary>The plug-in's close of an ad; the event's data is the unit's to read.</summary>
    protected abstract void Close(TAd ad, string data);

    /// <summary>Event ids beside "hidden" that also close an ad.</summary>
    protected virtual bool IsCloseAlias(string eventId) => false;

    /// <summary>Log lines while an ad is looked for (the rewarded unit says where it looked).</summary>
    protected virtual void Trace(string line) { }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable)
            return null;
        if (GetQueue(placement) is not { } adQueue)
        {
            Trace($"[CP] No waterfall queue for {placement}");
            return null;
        }

        Trace($"[CP] queue size for {placement} is {adQueue.queue.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var element = adQueue.GetNextReadyQueueElement(requireHostContent: true, requireAssetContent: true);
        if (element is null)
        {
            Trace($"[CP] GetNextReadyQueueElement returned null, placement = {placement}");
            return null;
        }

        var id = Guid.NewGuid().ToString();
        var ad = Create(id, element, placement);
        activeAds[id] = ad;
        return ad;
    }

    /// <summary>One event of the unit's views, for the controller in place (none: an error line).</summary>
    protected static void Dispatch(FullScreenAdController<TAd>? current, string unitTitle, string adId, string eventId, string data)
    {
        if (current is null)
        {
            Log.Error("[CP] " + unitTitle + " event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                current.OnAdClicked(adId);
                break;
            case "hidden":
                current.OnAdHidden(adId, data);
                break;
            case "shown":
                current.OnAdExecuted(adId, BooleanText.IsTrue(data));
                break;
            default:
                if (current.IsCloseAlias(eventId)) current.OnAdHidden(adId, data);
                else Log.Error("[CP] Unrecognized ad event " + eventId + " for " + current.kind + " with id " + adId + " and data: " + data);
                break;
        }
    }

    public void OnAdExecuted(string adId, bool success)
    {
        if (activeAds.TryGetValue(adId, out var ad))
            ad.OnAdExecuted(success);
        else
            Log.Warning("Received an 'executed' event for " + kind + " which is no longer available.");
    }

    public void OnAdClicked(string adId)
    {
        if (activeAds.TryGetValue(adId, out var ad))
            ad.Click();
        else
            Log.Warning("Received a 'clicked' event for " + kind + " which is no longer available.");
    }

    void OnAdHidden(string adId, string data)
    {
        if (!activeAds.Remove(adId, out var ad))
        {
            Log.Warning("Received a 'hidden' event for " + kind + " which is no longer available.");
            return;
        }

        Close(ad, data);
    }
}
