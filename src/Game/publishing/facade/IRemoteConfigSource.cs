namespace Game.Publishing.Facade;

/// <summary>
/// What the remote parameters read: the remote-configuration service's state, its fetched key-value
/// map and its events, all on the main thread.
/// </summary>
public interface IRemoteConfigSource
{
    bool IsRemoteConfigInitialized { get; }
    bool IsRemoteConfigLoaded { get; }
    IReadOnlyDictionary<string, string> RemoteConfig { get; }

    event Action FirebaseRemoteConfigInitializedSuccessful;
    event Action<IReadOnlyDictionary<string, string>> RemoteConfigLoadingSucceeded;
    event Action RemoteConfigLoadingFailed;

    void FetchRemoteConfig();
}
