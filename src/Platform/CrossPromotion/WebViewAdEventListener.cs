namespace Platform.CrossPromotion;

/// <summary>What the plug-in's web views report back with: the view's ad id, the event and its data text.</summary>
public interface WebViewAdEventListener
{
    void OnAdEventReceived(string adId, string eventId, string data);
}
