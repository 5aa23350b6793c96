using Platform.Native;

namespace Platform.AdvertisingId;

/// <summary>
/// Stand-in for the phone's advertising-identifier helpers: the identifier, kept per installation
/// under <see cref="IdKey"/>, and the player's limit-ad-tracking switch, the setting
/// <see cref="LimitTrackingKey"/> (1 limits tracking), read at every request. Both the current helper
/// (<see cref="fetchAdvertisingIdInfo"/>) and the older one (<see cref="setEngineProxyListener"/>,
/// <see cref="determineAdvertisingInfo"/>) answer on the native thread.
/// </summary>
public sealed class AdvertisingIdStandIn
{
    public const string IdKey = "AdvertisingId.Id";
    public const string LimitTrackingKey = "AdvertisingId.LimitTracking";

    static AdvertisingIdStandIn? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    readonly List<Action> held = new();
    AdvertisementsEngineProxyListener? advertisementsListener;

    public static AdvertisingIdStandIn Shared
    {
        get { lock (SharedGate) return shared ??= new AdvertisingIdStandIn(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public AdvertisingIdScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    /// <summary>This installation's advertising identifier, made on first use (main thread).</summary>
    public static string InstallationId
    {
        get
        {
            var id = Settings.GetString(IdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("D");
            Settings.SetString(IdKey, id);
            return id;
        }
    }

    public static bool IsLimitTrackingEnabled => Settings.GetInt(LimitTrackingKey, 0) == 1;

    /// <summary>The current helper: one answer per call with the tracking switch, the identifier and an error text.</summary>
    public void fetchAdvertisingIdInfo(EngineProxyListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Journal.Record(nameof(fetchAdvertisingIdInfo));
        var (limited, id, error) = Read();
        Deliver(() => listener.AdvertisingIdInfoReceived(limited, id, error));
    }

    public void setEngineProxyListener(AdvertisementsEngineProxyListener? listener)
    {
        Journal.Record(nameof(setEngineProxyListener), listener?.GetType().Name);
        lock (gate) advertisementsListener = listener;
    }

    /// <summary>The older helper: answers the listener set before with the identifier, an error text and the tracking switch.</summary>
    public void determineAdvertisingInfo()
    {
        Journal.Record(nameof(determineAdvertisingInfo));
        AdvertisementsEngineProxyListener? target;
        lock (gate) target = advertisementsListener;
        if (target is null) return;
        var (limited, id, error) = Read();
        Deliver(() => target.onAdvertisingIdentifierStatusReceived(id, error, limited));
    }

    public int HeldAnswers
    {
        get { lock (gate) return held.Count; }
    }

    public void ReleaseHeld()
    {
        Action[] release;
        lock (gate)
        {
            release = held.ToArray();
            held.Clear();
        }
        foreach (var post in release) post();
    }

    // read on the caller's thread: the settings belong to the main thread
    (bool Limited, string Id, string Error) Read()
    {
        var error = Script.Error;
        if (error is not null) return (false, "", error);
        return (IsLimitTrackingEnabled, InstallationId, "");
    }

    void Deliver(Action answer)
    {
        var latency = Script.Latency;
        void Post() => NativeThread.Post(answer, latency);
        if (Script.Hold)
        {
            lock (gate) held.Add(Post);
            return;
        }
        Post();
    }
}
