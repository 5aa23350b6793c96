using System.Globalization;
using Platform.Native;

namespace Platform.Analytics;

/// <summary>
/// Stand-in for the analytics SDKs: named events with parameters, and the level SDK's progression,
/// design and ad events. Nothing leaves the machine: each event is written to the console and kept,
/// in order, for tests to read. Initialization answers on the native thread.
/// </summary>
public sealed class AnalyticsStandIn
{
    static AnalyticsStandIn? shared;
    static readonly object SharedGate = new();

    readonly List<AnalyticsEvent> events = new();
    volatile bool initialized;
    bool initializing;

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

    /// <summary>When set, initialization never answers (an SDK that does not come up).</summary>
    public bool HoldInitialization { get; set; }

    public bool IsInitialized => initialized;

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (events) return events.ToArray(); }
    }

    public void Initialize()
    {
        Journal.Record(nameof(Initialize));
        lock (events)
        {
            if (initialized || initializing || HoldInitialization) return;
            initializing = true;
        }
        NativeThread.Post(() => initialized = true);
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (parameters is not null)
            foreach (var (k, v) in parameters) texts[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        Add(new AnalyticsEvent("event", name, texts));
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
        EngineLog.Info($"[analytics] {e.Kind} {e.Name}{Describe(e.Parameters)}");
    }

    static string Describe(IReadOnlyDictionary<string, string> p)
    {
        if (p.Count == 0) return "";
        var parts = new List<string>(p.Count);
        foreach (var (k, v) in p) parts.Add(k + "=" + v);
        return " {" + string.Join(", ", parts) + "}";
    }
}
