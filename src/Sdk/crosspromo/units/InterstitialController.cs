/*
 * Builds interstitial ads from ad data and routes the plug-in's events back to them: the static
 * HandleAdEvent hands the running instance to the base class's Dispatch.
 */
namespace Quarnel.CrossPromo;

/// <summary>The interstitial unit: its ads and the plug-in's interstitial events.</summary>
public class InterstitialController() : FullScreenAdController<Interstitial>("interstitial")
{
    /// <summary>
    /// Null before Initialize and after Deinitialize; Dispatch is then handed null.
    /// </summary>
    internal static InterstitialController? controller;

    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;

    public override void Initialize() => controller = this;

    public override void Deinitialize() => controller = null;

    /// <summary>Every event of the plug-in's interstitial views.</summary>
    public static void HandleAdEvent(string adId, string eventId, string data) => Dispatch(controller, "Interstitial", adId, eventId, data);

    /// <summary>
    /// Both local paths are taken as non-null, so the element's assets must be set first.
    /// </summary>
    protected override Interstitial Create(string id, AdData element, string placement) =>
        new(id, element.localHostAssetUrl!, element.localContentAssetUrl!, DisplayedAdInfo.FromAdData(element, placement));

    protected override void Close(Interstitial ad, string data) => ad.Hide();
}
