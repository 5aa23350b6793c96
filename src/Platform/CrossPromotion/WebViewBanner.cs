/*
 * Passes each banner call straight to WebViews.Shared, looked up anew every time, so no view,
 * listener or other state is held here.
 */
namespace Platform.CrossPromotion;

/// <summary>The plug-in's banner class: one banner view at a time, in the banner strip.</summary>
public static class WebViewBanner
{
    public const string JavaClass = "com.vaskor.crosspromotion.WebViewBanner";

    public static void Initialize() => WebViews.Shared.InitializeBanner();

    public static void SetAdEventListener(WebViewAdEventListener listener) => WebViews.Shared.SetAdEventListener(WebViewKind.Banner, listener);

    /// <summary>
    /// No WebViewKind goes along, unlike the interstitial's show call, because WebViews has a
    /// separate ShowBanner method.
    /// </summary>
    public static void ShowBanner(string bannerId, string htmlContentPath, string displayContent) =>
        WebViews.Shared.ShowBanner(bannerId, htmlContentPath, displayContent);

    public static void HideBanner() => WebViews.Shared.HideBanner();

    public static void UnloadBanner() => WebViews.Shared.UnloadBanner();
}
