/*
 * Gives the rest of the program access to the shared remote-configuration adapter without keeping
 * entries or listeners itself. FirebaseRemoteConfigHandler uses the same adapter, so its start-up
 * fetch raises these events too, and a successful fetch made here refills the map that the adapter
 * exposes.
 */
namespace Quarnel.Firebase;

/// <summary>The remote-configuration service over the program's one adapter; every member forwards to it.</summary>
[RequiredServices(typeof(IFirebaseService))]
public class FirebaseRemoteConfigService : CoreService, IFirebaseRemoteConfigService
{
    static IFirebaseRemoteConfig Adapter => FirebaseRemoteConfigWrapper.FirebaseRemoteConfig;

    public event Action FirebaseRemoteConfigInitializedSuccessful
    {
        // The listener is attached to the adapter of the moment; after
        // FirebaseRemoteConfigWrapper.Reset it must be added again to hear the new one.
        add => Adapter.FirebaseRemoteConfigInitializedSuccessful += value;
        remove => Adapter.FirebaseRemoteConfigInitializedSuccessful -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>> RemoteConfigLoadingSucceeded
    {
        add => Adapter.RemoteConfigLoadingSucceeded += value;
        remove => Adapter.RemoteConfigLoadingSucceeded -= value;
    }

    public event Action RemoteConfigLoadingFailed
    {
        add => Adapter.RemoteConfigLoadingFailed += value;
        remove => Adapter.RemoteConfigLoadingFailed -= value;
    }

    public bool IsRemoteConfigInitialized => Adapter.IsRemoteConfigInitialized;

    public bool IsRemoteConfigLoaded => Adapter.IsRemoteConfigLoaded;

    public IReadOnlyDictionary<string, string> RemoteConfig => Adapter.RemoteConfig;

    public void FetchRemoteConfig() => Adapter.FetchRemoteConfig();

    /// <summary>
    /// AndroidFirebaseRemoteConfig returns at once here if the handler's earlier initialization has
    /// already succeeded.
    /// </summary>
    protected override void Initialize() => Adapter.Initialize();

    protected override void Deinitialize() => Adapter.Deinitialize();
}
