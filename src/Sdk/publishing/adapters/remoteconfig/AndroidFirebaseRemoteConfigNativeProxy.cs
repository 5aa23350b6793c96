using Platform.RemoteConfig;

namespace Quarnel.Firebase;

/// <summary>The listener handed to the remote-configuration SDK; each answer is handled on the main thread by its adapter.</summary>
public sealed class AndroidFirebaseRemoteConfigNativeProxy : IRemoteConfigListener
{
    public AndroidFirebaseRemoteConfig? Handler { get; set; }

    public void InitializeSucceeded() => Forward(static h => h.OnInitializeSucceeded());

    public void FetchSucceeded() => Forward(static h => h.OnFetchSucceeded());

    public void FetchFailed() => Forward(static h => h.OnFetchFailed());

    void Forward(Action<AndroidFirebaseRemoteConfig> handle)
    {
        var handler = Handler;
        if (handler is not null)
        {
            ThreadUtility.ExecuteOnMainThread(() => handle(handler));
        }
    }
}
