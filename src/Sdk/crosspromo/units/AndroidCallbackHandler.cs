using Platform.CrossPromotion;

namespace Quarnel.CrossPromo;

/// <summary>
/// The listener the plug-in's web views call with every event of a view. It hands the three texts
/// on unchanged, on the thread the plug-in calls on, and keeps nothing else.
/// </summary>
public sealed class AndroidCallbackHandler : WebViewAdEventListener
{
    public delegate void AndroidAdEventReceivedDelegate(string adId, string eventId, string data);

    public AndroidAdEventReceivedDelegate callback;

    public AndroidCallbackHandler(AndroidAdEventReceivedDelegate callback) => this.callback = callback;

    public void OnAdEventReceived(string adId, string eventId, string data) => callback(adId, eventId, data);
}
