/*
 * Forwards to WebViews.Shared and keeps no state; both calls must name WebViewKind.Interstitial,
 * since that value ties the page shown to the listener registered here.
 */
namespace Platform.CrossPromotion;

/// <summary>The plug-in's full-screen interstitial class.</summary>
public static class WebViewInterstitial
{
    public const string JavaClass = "com.vaskor.crosspromotion.WebViewInterstitial";

    public static void ShowInterstitial(string adId, string htmlContentPath, string displayContent) =>
        WebViews.Shared.ShowFullScreen(WebViewKind.Interstitial, adId, htmlContentPath, displayContent);

    public static void SetAdEventListener(WebViewAdEventListener listener) => WebViews.Shared.SetAdEventListener(WebViewKind.Interstitial, listener);
}
