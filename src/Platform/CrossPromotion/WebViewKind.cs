namespace Platform.CrossPromotion;

/// <summary>The plug-in's four web-view classes; each has its own listener.</summary>
public enum WebViewKind
{
    Banner,
    Interstitial,
    Rewarded,
    MoreGames,
}
