using System.Globalization;
using System.Text.Json;
using Platform.Native;

namespace Platform.Attribution;

/// <summary>
/// Stand-in for the attribution SDK with its purchase and ad-revenue connectors. It keeps a device id
/// per installation under <see cref="DeviceIdKey"/>; once tracking starts it asks "the servers" for the
/// install's conversion data (<see cref="AttributionScript.Conversion"/>, an organic install unless
/// scripted) and hands the answer to the receiver given at initialization on the main thread, through
/// the engine's messaging. Every call is journalled; nothing leaves the machine.
/// </summary>
public sealed class AttributionSdk
{
    public const string DeviceIdKey = "Attribution.DeviceId";

    static AttributionSdk? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> events = new();
    IConversionDataReceiver? receiver;
    MainThreadContext? mainThread;
    bool started;

    public static AttributionSdk Shared
    {
        get { lock (SharedGate) return shared ??= new AttributionSdk(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public AttributionScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    public string DevKey { get; private set; } = "";
    public string AppId { get; private set; } = "";
    public bool IsDebug { get; private set; }
    public bool CollectsTcfData { get; private set; }
    public string? CustomerUserId { get; private set; }
    public bool IsStarted { get { lock (gate) return started; } }
    public IReadOnlyDictionary<string, string>? AdditionalData { get; private set; }

    /// <summary>The in-app events sent, in order, with their values.</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Values)> Events
    {
        get { lock (gate) return events.ToArray(); }
    }

    /// <summary>This installation's device id, made on first use (main thread): milliseconds since 1970, a dash and 19 digits.</summary>
    public static string getAppsFlyerId()
    {
        var id = Settings.GetString(DeviceIdKey, "");
        if (id.Length > 0) return id;
        var digits = string.Concat(Enumerable.Range(0, 19).Select(_ => (char)('0' + Random.Shared.Next(10))));
        id = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "-" + digits;
        Settings.SetString(DeviceIdKey, id);
        return id;
    }

    public void initSDK(string devKey, string appId, IConversionDataReceiver? conversionReceiver)
    {
        Journal.Record(nameof(initSDK), devKey, appId, conversionReceiver?.GetType().Name);
        DevKey = devKey ?? "";
        AppId = appId ?? "";
        lock (gate)
        {
            receiver = conversionReceiver;
            mainThread = EngineMessaging.Capture();
        }
    }

    public void setIsDebug(bool debug)
    {
        Journal.Record(nameof(setIsDebug), debug);
        IsDebug = debug;
    }

    public void enableTCFDataCollection(bool collect)
    {
        Journal.Record(nameof(enableTCFDataCollection), collect);
        CollectsTcfData = collect;
    }

    public void setCustomerUserId(string id)
    {
        Journal.Record(nameof(setCustomerUserId), id);
        CustomerUserId = id;
    }

    /// <summary>Starts tracking; the first start asks for the conversion data.</summary>
    public void startSDK()
    {
        Journal.Record(nameof(startSDK));
        IConversionDataReceiver? target;
        MainThreadContext? context;
        lock (gate)
        {
            if (started) return;
            started = true;
            target = receiver;
            context = mainThread;
        }
        var answer = Script.Conversion;
        EngineLog.Info("[attribution] tracking started; " + (answer.Never ? "no conversion data will come" : "conversion data follow"));
        if (target is null || answer.Never) return;
        EngineMessaging.Send(context, () =>
        {
            if (answer.Error is { } error) target.onConversionDataFail(error);
            else target.onConversionDataSuccess(answer.Text!);
        }, Script.Latency);
    }

    public void sendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        var values = eventValues is null ? new Dictionary<string, string>() : new Dictionary<string, string>(eventValues, StringComparer.Ordinal);
        Journal.Record(nameof(sendEvent), eventName, values.Count);
        lock (gate) events.Add((eventName, values));
        EngineLog.Debug($"[attribution] {eventName} {{{string.Join(", ", values.Select(v => v.Key + "=" + v.Value))}}}");
    }

    public void setAdditionalData(IReadOnlyDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Journal.Record(nameof(setAdditionalData), data.Count);
        AdditionalData = new Dictionary<string, string>(data, StringComparer.Ordinal);
    }

    public void updateServerUninstallToken(string token) => Journal.Record(nameof(updateServerUninstallToken), token);

    /// <summary>
    /// The SDK's parse of a callback text: a JSON object of key to value (strings, numbers, booleans,
    /// null, or the JSON text of nested values). Anything else throws, as the SDK's parser does.
    /// </summary>
    public static Dictionary<string, object?> CallbackStringToDictionary(string text)
    {
        using var doc = JsonDocument.Parse(text ?? "");
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the callback text is not a JSON object");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            map[p.Name] = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Null => null,
                JsonValueKind.Number => v.TryGetInt64(out var l) ? l : v.GetDouble(),
                _ => v.GetRawText(),
            };
        }
        return map;
    }

    // ----- the purchase connector -----

    public void purchaseConnectorInit(string store, IPurchaseValidationReceiver? validationReceiver) =>
        Journal.Record(nameof(purchaseConnectorInit), store, validationReceiver?.GetType().Name);

    public void purchaseConnectorSetSandbox(bool sandbox) => Journal.Record(nameof(purchaseConnectorSetSandbox), sandbox);

    public void purchaseConnectorSetAutoLog(bool subscriptions, bool inAppPurchases) =>
        Journal.Record(nameof(purchaseConnectorSetAutoLog), subscriptions, inAppPurchases);

    public void purchaseConnectorSetValidationCallbacks(bool on) => Journal.Record(nameof(purchaseConnectorSetValidationCallbacks), on);

    public void purchaseConnectorBuild() => Journal.Record(nameof(purchaseConnectorBuild));

    public void purchaseConnectorStartObserving() => Journal.Record(nameof(purchaseConnectorStartObserving));

    // ----- the ad-revenue connector -----

    public void adRevenueSetDebug(bool debug) => Journal.Record(nameof(adRevenueSetDebug), debug);

    public void adRevenueStart() => Journal.Record(nameof(adRevenueStart));

    public void logAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string>? parameters) =>
        Journal.Record(nameof(logAdRevenue), monetizationNetwork, mediationNetwork, revenue, currency, parameters?.Count ?? 0);
}
