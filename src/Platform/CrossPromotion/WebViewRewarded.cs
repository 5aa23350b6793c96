namespace Platform.CrossPromotion;

/// <summary>The plug-in's full-screen rewarded class: closed once the creative has run, it reports the reward earned.</summary>
public static class WebViewRewarded
{
    public const string JavaClass = "com.vaskor.crosspromotion.WebViewRewarded";

    public static void ShowRewarded(string adId, string htmlContentPath, string displayContent) =>
        WebViews.Shared.ShowFullScreen(WebViewKind.Rewarded, adId, htmlContentPath, displayContent);

    public static void SetAdEventListener(WebViewAdEventListener listener) => WebViews.Shared.SetAdEventListener(WebViewKind.Rewarded, listener);
}
