/*
 * Opens the plug-in's interstitial page and sends its events to the static handler of
 * InterstitialController, because the plug-in reports by ad id and not to this object.
 */
using Platform.CrossPromotion;

namespace Quarnel.CrossPromo;

/// <summary>A cross-promotion interstitial: the plug-in's interstitial page, its events through <see cref="InterstitialController"/>.</summary>
public class Interstitial(string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo adInfo)
    : FullScreenAd("interstitial", AdUnit.Interstitial, identifier, localHostAssetUrl, localContentAssetUrl, adInfo)
{
    protected override void ShowNative(string id, string hostAssetUrl, string content)
    {
        WebViewInterstitial.ShowInterstitial(id, hostAssetUrl, content);
        WebViewInterstitial.SetAdEventListener(new AndroidCallbackHandler(InterstitialController.HandleAdEvent));
    }
}
