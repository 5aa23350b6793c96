using Platform.Native;

namespace Platform.Analytics;

/// <summary>
/// Stand-in for the analytics SDKs. The event SDK takes named events with typed bundles, the
/// consent, the user id and properties and the session time-out, and answers the app-instance id (kept
/// per installation under <see cref="AppInstanceIdKey"/>) on the native thread; the level SDK takes
/// progression, design and ad events. Nothing leaves the machine: each event is written to the console
/// and kept, in order, for tests to read.
/// </summary>
public sealed class AnalyticsStandIn
{
    public const string AppInstanceIdKey = "Analytics.AppInstanceId";

    static AnalyticsStandIn? shared;
    static readonly object SharedGate = new();

    readonly List<AnalyticsEvent> events = new();
    readonly Dictionary<string, string?> userProperties = new(StringComparer.Ordinal);
    EngineProxyListener? listener;

    public static AnalyticsStandIn Shared
    {
        get { lock (SharedGate) return shared ??= new AnalyticsStandIn(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public CallJournal Journal { get; } = new();

    /// <summary>The last consent passed; none before the first.</summary>
    public bool? Consent { get; private set; }

    public string? UserId { get; private set; }

    /// <summary>The session time-out last set, in milliseconds; none before.</summary>
    public long? SessionTimeoutMilliseconds { get; private set; }

    public IReadOnlyDictionary<string, string?> UserProperties
    {
        get { lock (events) return new Dictionary<string, string?>(userProperties, StringComparer.Ordinal); }
    }

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (events) return events.ToArray(); }
    }

    /// <summary>This installation's app-instance id, made on first use (main thread).</summary>
    public static string AppInstanceId
    {
        get
        {
            var id = Settings.GetString(AppInstanceIdKey, "");
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            Settings.SetString(AppInstanceIdKey, id);
            return id;
        }
    }

    public void setEngineProxyListener(EngineProxyListener? proxy)
    {
        Journal.Record(nameof(setEngineProxyListener), proxy?.GetType().Name);
        lock (events) listener = proxy;
    }

    /// <summary>Answers the listener set before with the app-instance id, on the native thread.</summary>
    public void getAppInstanceId()
    {
        Journal.Record(nameof(getAppInstanceId));
        EngineProxyListener? target;
        lock (events) target = listener;
        if (target is null) return;
        var id = AppInstanceId;
        NativeThread.Post(() => target.AppInstanceIdReceived(id));
    }

    public void logEvent(string name)
    {
        Journal.Record(nameof(logEvent), name);
        Add(new AnalyticsEvent("event", name, new Dictionary<string, string>(), []));
    }

    public void logEvent(string name, AnalyticsBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Journal.Record(nameof(logEvent), name, bundle.Entries.Count);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var e in bundle.Entries) texts[e.Key] = e.Text;
        Add(new AnalyticsEvent("event", name, texts, bundle.Entries.ToArray()));
    }

    public void setConsent(bool hasConsent)
    {
        Journal.Record(nameof(setConsent), hasConsent);
        Consent = hasConsent;
    }

    public void setUserId(string? userId)
    {
        Journal.Record(nameof(setUserId), userId);
        UserId = userId;
    }

    public void setUserProperty(string name, string? value)
    {
        Journal.Record(nameof(setUserProperty), name, value);
        lock (events) userProperties[name] = value;
    }

    public void setSessionTimeoutDuration(long milliseconds)
    {
        Journal.Record(nameof(setSessionTimeoutDuration), milliseconds);
        SessionTimeoutMilliseconds = milliseconds;
    }
    /// <summary>Whether the level SDK has been started; it takes its events either way.</summary>
    public bool IsLevelSdkInitialized { get; private set; }

    /// <summary>Starts the level SDK; a second start changes nothing but is journalled.</summary>
    public void InitializeLevelSdk()
    {
        Journal.Record(nameof(InitializeLevelSdk));
        IsLevelSdkInitialized = true;
    }

    public void AddProgressionEvent(ProgressionStatus status, string world, string level) =>
        Add(new AnalyticsEvent("progression", status + ":" + world + ":" + level, new Dictionary<string, string>
        {
            ["status"] = status.ToString(),
            ["world"] = world,
            ["level"] = level,
        }));

    public void AddDesignEvent(string name) => Add(new AnalyticsEvent("design", name, new Dictionary<string, string>()));

    public void AddAdEvent(string action, string adType, string network, string placement) =>
        Add(new AnalyticsEvent("ad", action, new Dictionary<string, string>
        {
            ["type"] = adType,
            ["network"] = network,
            ["placement"] = placement,
        }));

    public IReadOnlyList<AnalyticsEvent> Named(string name)
    {
        var found = new List<AnalyticsEvent>();
        lock (events)
            foreach (var e in events)
                if (e.Name == name) found.Add(e);
        return found;
    }

    public void Clear()
    {
        lock (events) events.Clear();
    }

    void Add(AnalyticsEvent e)
    {
        lock (events) events.Add(e);
        Journal.Record(e.Kind, e.Name, e.Parameters.Count);
        EngineLog.Debug($"[analytics] {e.Kind} {e.Name}{Describe(e.Parameters)}");
    }

    static string Describe(IReadOnlyDictionary<string, string> p)
    {
        if (p.Count == 0) return "";
        var parts = new List<string>(p.Count);
        foreach (var (k, v) in p) parts.Add(k + "=" + v);
        return " {" + string.Join(", ", parts) + "}";
    }
}
