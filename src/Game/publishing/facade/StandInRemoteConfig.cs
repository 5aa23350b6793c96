using Platform.RemoteConfig;

namespace Game.Publishing.Facade;

/// <summary>
/// The remote-configuration service of this build over the platform's remote-configuration SDK: it
/// starts the SDK, fetches once it is up, and refills one map in place from every successful fetch.
/// The SDK answers on its own thread; each answer is handled on the main thread.
/// </summary>
public sealed class StandInRemoteConfig : IRemoteConfigSource, IRemoteConfigListener
{
    public const long MinimumFetchIntervalSeconds = 3600;

    readonly RemoteConfigStandIn native;
    readonly MainThreadQueue main = new();
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    bool initializeAsked;

    public StandInRemoteConfig(RemoteConfigStandIn native) => this.native = native;

    public bool IsRemoteConfigInitialized { get; private set; }
    public bool IsRemoteConfigLoaded => values.Count > 0;
    public IReadOnlyDictionary<string, string> RemoteConfig => values;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    /// <summary>Starts the SDK; once it reports success the first fetch follows.</summary>
    public void Initialize()
    {
        if (initializeAsked) return;
        initializeAsked = true;
        native.SetEngineProxyListener(this);
        native.Initialize(MinimumFetchIntervalSeconds);
    }

    public void FetchRemoteConfig()
    {
        EngineLog.Info("StandInRemoteConfig FetchRemoteConfig.");
        native.Fetch();
    }

    void IRemoteConfigListener.InitializeSucceeded() => main.Post(() =>
    {
        IsRemoteConfigInitialized = true;
        EngineLog.Info("StandInRemoteConfig OnRemoteConfigInitializedSuccessful.");
        Raise(FirebaseRemoteConfigInitializedSuccessful);
        FetchRemoteConfig();
    });

    void IRemoteConfigListener.FetchSucceeded() => main.Post(() =>
    {
        values.Clear();
        foreach (var entry in native.GetConfigEntries()) values[entry.Key] = entry.Value;
        EngineLog.Info($"StandInRemoteConfig OnRemoteConfigFetchedSuccessful ({values.Count} values).");
        var evt = RemoteConfigLoadingSucceeded;
        if (evt is null) return;
        try { evt(values); }
        catch (Exception e) { EngineLog.Error("A remote-configuration listener failed: " + e); }
    });

    void IRemoteConfigListener.FetchFailed() => main.Post(() =>
    {
        EngineLog.Warning("StandInRemoteConfig OnRemoteConfigFetchFailed: the remote values stay as they were.");
        Raise(RemoteConfigLoadingFailed);
    });

    static void Raise(Action? evt)
    {
        if (evt is null) return;
        try { evt(); }
        catch (Exception e) { EngineLog.Error("A remote-configuration listener failed: " + e); }
    }
}
