namespace Platform.CrossPromotion;

/// <summary>The web views' per-frame update: hands the events posted in earlier frames to their listeners, on the main thread.</summary>
sealed class WebViewPump : Behaviour
{
    WebViews? owner;

    internal static WebViewPump Start(WebViews owner)
    {
        var go = new GameObject("CrossPromotionWebViews");
        GameObject.DontDestroyOnLoad(go);
        var pump = go.AddComponent<WebViewPump>();
        pump.owner = owner;
        return pump;
    }

    public override void Update() => owner?.Deliver();
}
