using Platform.RemoteConfig;

namespace Quarnel.Firebase;

/// <summary>
/// The remote-configuration adapter over the device's remote-configuration SDK: initialize with a
/// minimum fetch interval, fetch, then read the fetched entries into one map that every successful
/// fetch refills. Each fetch gives exactly one report, success or failure. The SDK answers on its own
/// thread; each answer is handled on the main thread.
/// </summary>
public sealed class AndroidFirebaseRemoteConfig : IFirebaseRemoteConfig
{
    public const long MinimumFetchIntervalSeconds = 3600;

    readonly Dictionary<string, string> remoteConfig = new(StringComparer.Ordinal);
    RemoteConfigStandIn? remoteConfigJava;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public bool IsRemoteConfigInitialized { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsRemoteConfigLoaded => remoteConfig.Count > 0;
    public IReadOnlyDictionary<string, string> RemoteConfig => remoteConfig;

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        remoteConfigJava = RemoteConfigStandIn.Shared;
        remoteConfigJava.SetEngineProxyListener(new AndroidFirebaseRemoteConfigNativeProxy { Handler = this });
        remoteConfigJava.Initialize(MinimumFetchIntervalSeconds);
    }

    public void Deinitialize()
    {
        IsRemoteConfigInitialized = false;
        IsInitialized = false;
        remoteConfigJava?.SetEngineProxyListener(null);
        remoteConfigJava = null;
    }

    public void FetchRemoteConfig()
    {
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), nameof(FetchRemoteConfig));
        if (remoteConfigJava is null)
        {
            // the device's wrapper exists only once Initialize ran: report the fetch rather than lose it
            Log.Warning("Firebase Remote Config is fetched before it was initialized.");
            Raise(RemoteConfigLoadingFailed, "RemoteConfigLoadingFailed");
            return;
        }

        remoteConfigJava.Fetch();
    }

    internal void OnInitializeSucceeded()
    {
        IsRemoteConfigInitialized = true;
        IsInitialized = true;
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), "OnFirebaseRemoteConfigInitializedSuccessful");
        Raise(FirebaseRemoteConfigInitializedSuccessful, nameof(FirebaseRemoteConfigInitializedSuccessful));
    }

    internal void OnFetchSucceeded()
    {
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), "OnFetchSucceeded");
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), "GetRemoteConfigData");
        try
        {
            var entries = (remoteConfigJava ?? RemoteConfigStandIn.Shared).GetConfigEntries();
            remoteConfig.Clear();
            foreach (var entry in entries)
            {
                remoteConfig[entry.Key] = entry.Value;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.WarningFormat("Firebase Remote Config was reinitialized while fetching. Error: {0}", e);
            remoteConfig.Clear();
            // every fetch is answered, also the first after a start, so a start that waits for it goes on
            ReportFetchFailed();
            return;
        }

        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), "OnFirebaseRemoteConfigFetchedSuccessful");
        var succeeded = RemoteConfigLoadingSucceeded;
        if (succeeded is null)
        {
            return;
        }

        foreach (Action<IReadOnlyDictionary<string, string>> listener in succeeded.GetInvocationList())
        {
            try
            {
                listener(remoteConfig);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.ErrorFormat("A listener of {0} failed:\n{1}", nameof(RemoteConfigLoadingSucceeded), e);
            }
        }
    }

    internal void OnFetchFailed()
    {
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), "OnFetchFailed");
        ReportFetchFailed();
    }

    void ReportFetchFailed()
    {
        Log.InfoFormat("{0} {1}.", nameof(AndroidFirebaseRemoteConfig), "OnFirebaseRemoteConfigFetchFailed");
        Raise(RemoteConfigLoadingFailed, nameof(RemoteConfigLoadingFailed));
    }

    // one listener that fails must not keep the others from hearing
    static void Raise(Action? listeners, string name) =>
        Listeners.Raise(listeners, e => Log.ErrorFormat("A listener of {0} failed:\n{1}", name, e));
}
