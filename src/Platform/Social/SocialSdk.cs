/*
 * Keeps what callers pass in as readable state and hands results back through EngineMessaging.
 * Logins, Graph calls, shares and app requests each take one answer from Script during the call,
 * then pass it on in a message; events and purchases both end in Add, which stores them. Init
 * completes through a message too, but no other method checks or waits for it. One gate per
 * instance guards the event list and the two flags, while a static gate guards the shared
 * instance.
 */
using Platform.Native;

namespace Platform.Social;

/// <summary>
/// Stand-in for the social SDK: initialization that completes a few frames later on the main thread
/// (through the native thread and the engine's messaging, as the SDK answers), app activation, app
/// events and purchases, the three privacy switches, and login, logout, Graph calls, link shares and
/// app requests that answer as scripted (an error unless a test queues another answer). Every call
/// is journalled; nothing leaves the machine.
/// </summary>
public sealed class SocialSdk
{
    /// <summary>The purchase event's name as the SDK records it.</summary>
    public const string PurchaseEventName = "fb_mobile_purchase";

    static SocialSdk? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    readonly List<SocialAppEvent> events = new();
    /// <summary>
    /// Once set, initialized stays true for the life of the instance; loggedIn is cleared by
    /// LogOut.
    /// </summary>
    bool initialized, loggedIn;

    public static SocialSdk Shared
    {
        // Creating under the lock keeps two threads from making two instances on first use.
        get { lock (SharedGate) return shared ??= new SocialSdk(); }
        set { lock (SharedGate) shared = value; }
    }

    /// <summary>
    /// The next read of Shared builds a new instance with an empty journal, no events and default
    /// script settings; references taken earlier still point to the old one.
    /// </summary>
    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public SocialScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    public bool IsInitialized { get { lock (gate) return initialized; } }
    public bool IsLoggedIn { get { lock (gate) return loggedIn; } }

    public string AppId { get; private set; } = "";
    public string ClientToken { get; private set; } = "";
    public string Locale { get; private set; } = "";

    /// <summary>The data-processing options last set; none before the first call.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }
    /// <summary>
    /// Null until the first call of the setter, which tells "never set" apart from an explicit
    /// false.
    /// </summary>
    public bool? AutoLogAppEventsEnabled { get; private set; }
    public bool? AdvertiserTrackingEnabled { get; private set; }

    /// <summary>The app events and purchases received, in order.</summary>
    public IReadOnlyList<SocialAppEvent> Events
    {
        // Returns a snapshot, so a caller can go through it while further events are added.
        get { lock (gate) return events.ToArray(); }
    }

    public void Init(string appId, string clientToken, bool cookie, bool logging, bool status, bool xfbml, bool frictionlessRequests,
        string locale, Action<bool>? onHideUnity, Action? onInitComplete)
    {
        Journal.Record(nameof(Init), appId, cookie, logging, status, xfbml, frictionlessRequests, locale);
        AppId = appId ?? "";
        ClientToken = clientToken ?? "";
        Locale = locale ?? "";
        // Holding is read once, here: the call is journalled and the ids are kept, but clearing
        // the flag later does not complete this call.
        if (Script.HoldInitialization) return;
        // At least one frame is waited, so an InitFrames of 0 or -2 acts as 1.
        EngineMessaging.SendAfterFrames(EngineMessaging.Capture(), Math.Max(1, Script.InitFrames), () =>
        {
            lock (gate) initialized = true;
            EngineLog.Info("[social] initialized");
            // Called after the flag is set and outside the lock, so the callback already reads
            // IsInitialized as true.
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => Journal.Record(nameof(ActivateApp));

    public void LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        Journal.Record(nameof(LogAppEvent), logEvent, valueToSum);
        Add(new SocialAppEvent(logEvent, valueToSum, Copy(parameters)));
    }

    public void LogPurchase(float logPurchase, string currency, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        Journal.Record(nameof(LogPurchase), logPurchase, currency);
        Add(new SocialAppEvent(PurchaseEventName, logPurchase, Copy(parameters), currency));
    }

    public void SetDataProcessingOptions(string[] options)
    {
        // Null is refused before anything is journalled or changed; an empty array is accepted and
        // stored as an empty list, not as null.
        ArgumentNullException.ThrowIfNull(options);
        Journal.Record(nameof(SetDataProcessingOptions), string.Join(",", options));
        // Copied so that later changes to the caller's array do not alter the stored options.
        DataProcessingOptions = options.ToArray();
    }

    public void SetAutoLogAppEventsEnabled(bool enabled)
    {
        Journal.Record(nameof(SetAutoLogAppEventsEnabled), enabled);
        AutoLogAppEventsEnabled = enabled;
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        Journal.Record(nameof(SetAdvertiserTrackingEnabled), enabled);
        AdvertiserTrackingEnabled = enabled;
    }

    public void LogInWithReadPermissions(IEnumerable<string>? permissions, Action<SocialResult>? callback) =>
        LogIn(nameof(LogInWithReadPermissions), permissions, callback);

    public void LogInWithPublishPermissions(IEnumerable<string>? permissions, Action<SocialResult>? callback) =>
        LogIn(nameof(LogInWithPublishPermissions), permissions, callback);

    void LogIn(string how, IEnumerable<string>? permissions, Action<SocialResult>? callback)
    {
        Journal.Record(how, string.Join(",", permissions ?? []));
        // Taken now rather than at delivery, so queued answers match the order of calls, even when
        // no callback is given.
        var answer = Script.Next();
        Answer(() =>
        {
            // An error or a cancelled answer leaves loggedIn as it was, so a failed second login
            // does not log the user out.
            if (answer.Error is null && !answer.Cancelled)
                lock (gate) loggedIn = true;
            callback?.Invoke(answer);
        });
    }

    public void LogOut()
    {
        Journal.Record(nameof(LogOut));
        lock (gate) loggedIn = false;
    }

    /// <summary>A Graph call with a form map or a form object (the method as its number: get 0, post 1, delete 2).</summary>
    public void API(string query, int method, IReadOnlyDictionary<string, string>? formData, WebForm? form, Action<SocialResult>? callback)
    {
        // Journals the number of form fields: a map with 2 entries gives 2 whatever the form
        // holds, the form counts only when the map is null, and neither gives 0.
        Journal.Record(nameof(API), query, method, formData?.Count ?? form?.Fields.Count ?? 0);
        Reply(callback);
    }

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<SocialResult>? callback)
    {
        Journal.Record(nameof(ShareLink), contentUrl, contentTitle, contentDescription, photoUrl);
        Reply(callback);
    }

    public void AppRequest(string message, Action<SocialResult>? callback)
    {
        Journal.Record(nameof(AppRequest), message);
        Reply(callback);
    }

    void Reply(Action<SocialResult>? callback)
    {
        var answer = Script.Next();
        Answer(() => callback?.Invoke(answer));
    }

    static void Answer(Action answer) => EngineMessaging.Send(EngineMessaging.Capture(), answer);

    void Add(SocialAppEvent e)
    {
        lock (gate) events.Add(e);
        // The invariant culture keeps the decimal point in each locale, so 1.5 is logged as "1.5";
        // an event without a value logs its name alone.
        EngineLog.Debug($"[social] {e.Name}{(e.ValueToSum is { } v ? " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")}");
    }

    /// <summary>
    /// Detaches the event from the caller's dictionary and turns null into an empty one; the values
    /// themselves are shared, not cloned.
    /// </summary>
    static IReadOnlyDictionary<string, object?> Copy(IReadOnlyDictionary<string, object?>? parameters) =>
        parameters is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters, StringComparer.Ordinal);
}
