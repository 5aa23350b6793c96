namespace Quarnel.Firebase;

/// <summary>The listener handed to the analytics SDK; the app-instance id is stored on the main thread.</summary>
public sealed class AndroidFirebaseNativeProxy : Platform.Analytics.EngineProxyListener
{
    public void AppInstanceIdReceived(string appInstanceId) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        if (Core.GetService<IFirebaseService>() is { } service)
        {
            service.AppInstanceId = appInstanceId ?? "";
        }
    });
}
