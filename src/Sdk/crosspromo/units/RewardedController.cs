namespace Quarnel.CrossPromo;

/// <summary>
/// The rewarded unit, the interstitial unit's twin: it says in the log where it looks for an ad, and
/// the plug-in's close carries the grant flag.
/// </summary>
public class RewardedController() : FullScreenAdController<Rewarded>("rewarded")
{
    internal static RewardedController? controller;

    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;

    public override void Initialize() => controller = this;

    public override void Deinitialize() => controller = null;

    /// <summary>Every event of the plug-in's rewarded views.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => Dispatch(controller, "Rewarded", adId, eventId, data);

    public override IAd? GetAdForPlacement(string placement)
    {
        if (IsAvailable) Log.Info("Rewarded placement " + placement);
        return base.GetAdForPlacement(placement);
    }

    protected override Rewarded Create(string id, AdData element, string placement) =>
        new(id, element.localHostAssetUrl!, element.localContentAssetUrl!, DisplayedAdInfo.FromAdData(element, placement));

    protected override void Close(Rewarded ad, string data) => ad.HideWithResult(BooleanText.IsTrue(data));

    protected override bool IsCloseAlias(string eventId) => eventId == "OnAdHidden";

    protected override void Trace(string line) => Log.Info(line);
}
