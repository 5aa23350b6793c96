namespace Platform.CrossPromotion;

/// <summary>The plug-in's more-games class: a full-screen page listing several promoted apps.</summary>
public static class WebViewMoreGames
{
    public const string JavaClass = "com.vaskor.crosspromotion.WebViewMoreGames";

    public static void ShowMoreGames(string adId, string htmlContentPath, string displayContent) =>
        WebViews.Shared.ShowMoreGames(adId, htmlContentPath, displayContent);

    public static void SetAdEventListener(WebViewAdEventListener listener) => WebViews.Shared.SetAdEventListener(WebViewKind.MoreGames, listener);
}
