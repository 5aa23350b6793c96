namespace Quarnel.CrossPromo;

/// <summary>
/// The interstitial unit: a new ad for every request from the placement's ready element (the queue
/// moves on only at an impression), and the plug-in's interstitial events routed to their ad by id.
/// </summary>
public class InterstitialController : AdUnitControllerBase
{
    internal static InterstitialController? controller;

    readonly Dictionary<string, Interstitial> activeAds = new(StringComparer.Ordinal);

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    /// <summary>Ads handed out and not yet reported hidden, by id.</summary>
    internal IReadOnlyDictionary<string, Interstitial> ActiveAds => activeAds;

    public override void Initialize() => controller = this;

    public override void Deinitialize() => controller = null;

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || GetQueue(placement) is not { } adQueue)
            return null;
        var element = adQueue.GetNextReadyQueueElement(requireHostContent: true, requireAssetContent: true);
        if (element is null)
            return null;
        var id = Guid.NewGuid().ToString();
        var ad = new Interstitial(id, element.localHostAssetUrl!, element.localContentAssetUrl!, DisplayedAdInfo.FromAdData(element, placement));
        activeAds[id] = ad;
        return ad;
    }

    /// <summary>Every event of the plug-in's interstitial views.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Interstitial event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                current.OnAdClicked(adId);
                break;
            case "hidden":
                current.OnAdHidden(adId);
                break;
            case "shown":
                current.OnAdExecuted(adId, BooleanText.IsTrue(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for interstitial with id " + adId + " and data: " + data);
                break;
        }
    }

    public void OnAdExecuted(string adId, bool success)
    {
        if (activeAds.TryGetValue(adId, out var ad))
            ad.OnAdExecuted(success);
        else
            Log.Warning("Received an 'executed' event for interstitial which is no longer available.");
    }

    public void OnAdClicked(string adId)
    {
        if (activeAds.TryGetValue(adId, out var ad))
            ad.Click();
        else
            Log.Warning("Received a 'clicked' event for interstitial which is no longer available.");
    }

    public void OnAdHidden(string adId)
    {
        if (!activeAds.Remove(adId, out var ad))
        {
            Log.Warning("Received a 'hidden' event for interstitial which is no longer available.");
            return;
        }

        ad.Hide();
    }
}
