using System.Globalization;

namespace Quarnel.CrossPromo;

/// <summary>
/// The rewarded unit, the interstitial unit's twin: a new ad for every request from the placement's
/// ready element, and the plug-in's rewarded events, whose close carries the grant flag.
/// </summary>
public class RewardedController : AdUnitControllerBase
{
    internal static RewardedController? controller;

    readonly Dictionary<string, Rewarded> activeAds = new(StringComparer.Ordinal);

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    /// <summary>Ads handed out and not yet reported hidden, by id.</summary>
    internal IReadOnlyDictionary<string, Rewarded> ActiveAds => activeAds;

    public override void Initialize() => controller = this;

    public override void Deinitialize() => controller = null;

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable)
            return null;
        Log.Info("Rewarded placement " + placement);
        if (GetQueue(placement) is not { } adQueue)
        {
            Log.InfoFormat("[CP] No waterfall queue for {0}", placement);
            return null;
        }

        Log.InfoFormat("[CP] queue size for {0} is {1}", placement, adQueue.queue.Count.ToString(CultureInfo.InvariantCulture));
        var element = adQueue.GetNextReadyQueueElement(requireHostContent: true, requireAssetContent: true);
        if (element is null)
        {
            Log.InfoFormat("[CP] GetNextReadyQueueElement returned null, placement = {0}", placement);
            return null;
        }

        var id = Guid.NewGuid().ToString();
        var ad = new Rewarded(id, element.localHostAssetUrl!, element.localContentAssetUrl!, DisplayedAdInfo.FromAdData(element, placement));
        activeAds[id] = ad;
        return ad;
    }

    /// <summary>Every event of the plug-in's rewarded views.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data)
    {
        var current = controller;
        if (current is null)
        {
            Log.Error("[CP] Rewarded event received, but the controller is not set!");
            return;
        }

        switch (eventId)
        {
            case "click":
                current.OnAdClicked(adId);
                break;
            case "OnAdHidden":
            case "hidden":
                current.OnAdHidden(adId, BooleanText.IsTrue(data));
                break;
            case "shown":
                current.OnAdExecuted(adId, BooleanText.IsTrue(data));
                break;
            default:
                Log.Error("[CP] Unrecognized ad event " + eventId + " for rewarded with id " + adId + " and data: " + data);
                break;
        }
    }

    public void OnAdExecuted(string adId, bool success)
    {
        if (activeAds.TryGetValue(adId, out var ad))
            ad.OnAdExecuted(success);
        else
            Log.Warning("Received an 'executed' event for rewarded which is no longer available.");
    }

    public void OnAdClicked(string adId)
    {
        if (activeAds.TryGetValue(adId, out var ad))
            ad.Click();
        else
            Log.Warning("Received a 'clicked' event for rewarded which is no longer available.");
    }

    public void OnAdHidden(string adId, bool grantReward)
    {
        if (!activeAds.Remove(adId, out var ad))
        {
            Log.Warning("Received a 'hidden' event for rewarded which is no longer available.");
            return;
        }

        ad.HideWithResult(grantReward);
    }
}
