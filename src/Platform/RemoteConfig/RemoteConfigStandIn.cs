using System.Text.Json;
using Platform.Native;

namespace Platform.RemoteConfig;

/// <summary>
/// Stand-in for the phone's remote-configuration SDK wrapper: initialize with a minimum fetch
/// interval, fetch, then read the fetched entries. The values come from a JSON object file: the one
/// named by the setting <see cref="FileSetting"/> when it is set, else "remote_config.json" in the
/// player's data folder when present, else the packaged default. Answers arrive on the native thread.
/// A missing or malformed file fails the fetch with a log line; the entries of the last good fetch stay.
/// </summary>
public sealed class RemoteConfigStandIn
{
    /// <summary>Settings key holding the path of the JSON file to serve.</summary>
    public const string FileSetting = "RemoteConfig.File";
    /// <summary>Packaged resource served when nothing else is configured.</summary>
    public const string PackagedDefault = "RemoteConfig/remote_config";
    public const string UserFileName = "remote_config.json";

    static RemoteConfigStandIn? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    IRemoteConfigListener? listener;
    RemoteConfigEntry[] entries = [];
    bool initialized, initHeld;

    public static RemoteConfigStandIn Shared
    {
        get { lock (SharedGate) return shared ??= new RemoteConfigStandIn(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public RemoteConfigScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    public bool IsInitialized { get { lock (gate) return initialized; } }

    public void SetEngineProxyListener(IRemoteConfigListener? proxy)
    {
        Journal.Record(nameof(SetEngineProxyListener), proxy?.GetType().Name);
        lock (gate) listener = proxy;
    }

    public void Initialize(long minimumFetchIntervalSeconds)
    {
        Journal.Record(nameof(Initialize), minimumFetchIntervalSeconds);
        if (Script.HoldInitialization)
        {
            lock (gate) initHeld = true;
            return;
        }
        AnswerInitialize();
    }

    public void ReleaseInitialization()
    {
        lock (gate)
        {
            if (!initHeld) return;
            initHeld = false;
        }
        AnswerInitialize();
    }

    void AnswerInitialize() => NativeThread.Post(() =>
    {
        IRemoteConfigListener? target;
        lock (gate)
        {
            initialized = true;
            target = listener;
        }
        target?.InitializeSucceeded();
    }, Script.Latency);

    public void Fetch()
    {
        Journal.Record(nameof(Fetch));
        if (Script.HoldFetches) return;
        // where to read is decided on the caller's thread; the reading happens off it, as a download would
        var scripted = Script.Values;
        var source = scripted is null ? ResolveSource() : null;
        bool fail = Script.TakeFailure();
        NativeThread.Post(() =>
        {
            RemoteConfigEntry[]? fetched = null;
            if (!fail) fetched = scripted is not null ? ToEntries(scripted) : Read(source!);
            IRemoteConfigListener? target;
            lock (gate)
            {
                if (fetched is not null) entries = fetched;
                target = listener;
            }
            if (fetched is not null) target?.FetchSucceeded();
            else target?.FetchFailed();
        }, Script.Latency);
    }

    /// <summary>The entries of the last successful fetch; throws when the script says the SDK was reinitialized meanwhile.</summary>
    public IReadOnlyList<RemoteConfigEntry> GetConfigEntries()
    {
        if (Script.TakeThrowingRead()) throw new InvalidOperationException("The remote configuration was reinitialized while its entries were read.");
        lock (gate) return entries;
    }

    /// <summary>The file a fetch reads now, or null for the packaged default.</summary>
    public static string? ResolveFile()
    {
        var configured = Settings.GetString(FileSetting, "");
        if (configured.Length > 0) return configured;
        var user = Path.Combine(AppInfo.PersistentDataPath, UserFileName);
        return File.Exists(user) ? user : null;
    }

    static Source ResolveSource()
    {
        var file = ResolveFile();
        return file is not null ? new Source(file, null) : new Source(null, Resources.Locate(PackagedDefault));
    }

    sealed record Source(string? File, string? Packaged);

    static RemoteConfigEntry[]? Read(Source source)
    {
        var path = source.File ?? source.Packaged;
        if (path is null)
        {
            EngineLog.Warning($"Remote configuration: no file is set and the packaged '{PackagedDefault}' is missing; the fetch fails.");
            return null;
        }
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            EngineLog.Warning($"Remote configuration: cannot read {path} ({e.Message}); the fetch fails and the last values stay.");
            return null;
        }
    }

    /// <summary>A JSON object of key to value; non-text values are served as their JSON text.</summary>
    public static RemoteConfigEntry[] Parse(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file must hold one JSON object of key to value");
        var list = new List<RemoteConfigEntry>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            var text = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => v.GetRawText(),
            };
            list.RemoveAll(e => e.Key == p.Name); // the last of a repeated key wins
            list.Add(new RemoteConfigEntry(p.Name, text));
        }
        return list.ToArray();
    }

    static RemoteConfigEntry[] ToEntries(IReadOnlyDictionary<string, string> values)
    {
        var list = new RemoteConfigEntry[values.Count];
        int i = 0;
        foreach (var (k, v) in values) list[i++] = new RemoteConfigEntry(k, v ?? "");
        return list;
    }
}
