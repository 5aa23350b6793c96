namespace Quarnel.Firebase;

/// <summary>The remote-configuration adapter over the device's remote-configuration SDK, shared by the service and the handler.</summary>
public interface IFirebaseRemoteConfig
{
    event Action FirebaseRemoteConfigInitializedSuccessful;
    event Action<IReadOnlyDictionary<string, string>> RemoteConfigLoadingSucceeded;
    event Action RemoteConfigLoadingFailed;
    bool IsRemoteConfigInitialized { get; }
    bool IsRemoteConfigLoaded { get; }
    bool IsInitialized { get; }
    IReadOnlyDictionary<string, string> RemoteConfig { get; }
    void FetchRemoteConfig();
    void Initialize();
    void Deinitialize();
}
