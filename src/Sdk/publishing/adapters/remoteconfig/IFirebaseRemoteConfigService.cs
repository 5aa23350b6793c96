namespace Quarnel.Firebase;

/// <summary>The fetched remote key-value entries, the state of the remote configuration and its events, on the main thread.</summary>
[ServiceIdentifyingType]
public interface IFirebaseRemoteConfigService : ICoreService
{
    event Action FirebaseRemoteConfigInitializedSuccessful;
    event Action<IReadOnlyDictionary<string, string>> RemoteConfigLoadingSucceeded;
    event Action RemoteConfigLoadingFailed;
    bool IsRemoteConfigInitialized { get; }
    bool IsRemoteConfigLoaded { get; }
    IReadOnlyDictionary<string, string> RemoteConfig { get; }
    void FetchRemoteConfig();
}
