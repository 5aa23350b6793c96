/*
 * Sends analytics events to the device's SDK under control of the player's consent. Initialize
 * hooks up the SDK and applies the consent once the core is ready, then follows its changes.
 * Ordinary events pass through MaySend and are dropped with a warning without consent, while
 * once-only events are checked against the settings store and may wait in a list. A change of
 * legal consent first updates the SDK and then settles that list; Deinitialize undoes the
 * subscriptions and empties it.
 */
using Platform.Analytics;
using Quarnel.Privacy;

namespace Quarnel.Firebase;

/// <summary>
/// The analytics adapter over the device's analytics SDK. It passes the analytics consent (template
/// "42vRvlulK96R-F") to the SDK and sends events only while that consent is granted. A once-only
/// event is marked as sent in the settings store when it is sent: asked while the consent is not
/// known yet it waits and goes out when the consent is granted; asked while denied it is neither
/// sent nor marked, so it can still go out in a later launch.
/// </summary>
public sealed class AndroidFirebase : IFirebase
{
    public const string ConsentTemplateId = "42vRvlulK96R-F";

    /// <summary>
    /// Lives in memory only. The names here are not marked as sent, so losing the list leaves them
    /// free to be asked for again.
    /// </summary>
    readonly List<string> waitingOnceEvents = new();
    IConsentService? consentService;
    /// <summary>
    /// Record which handlers are attached, so that repeated initialization does not attach them
    /// twice and Deinitialize removes just those.
    /// </summary>
    bool consentSubscribed, coreSubscribed;

    public bool IsInitialized { get; private set; }

    public string AppInstanceId { get; set; } = "";

    /// <summary>
    /// Looked up afresh on each read; Unknown before Initialize or without a consent service, in
    /// which case ordinary events are dropped and once-only events wait.
    /// </summary>
    public ConsentStatus ConsentStatus => consentService?.GetConsentStatus(ConsentTemplateId) ?? ConsentStatus.Unknown;

    static AnalyticsStandIn Native => AnalyticsStandIn.Shared;

    /// <summary>The settings key that marks a once-only event as sent.</summary>
    public static string OnceKey(string eventName) => "event_" + eventName + "_tracked";

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        Native.setEngineProxyListener(new AndroidFirebaseNativeProxy());
        Native.getAppInstanceId();
        consentService = Core.GetService<IConsentService>();
        // Consent is read only after the core is up; until then, the success event takes over and
        // calls ApplyConsent once.
        if (Core.IsInitialized)
        {
            ApplyConsent();
        }
        else if (!coreSubscribed)
        {
            coreSubscribed = true;
            Core.InitializationSucceeded += OnCoreInitialized;
        }

        IsInitialized = true;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (coreSubscribed)
        {
            coreSubscribed = false;
            Core.InitializationSucceeded -= OnCoreInitialized;
        }

        if (consentSubscribed && consentService is not null)
        {
            consentService.ConsentChanged -= OnConsentChanged;
        }

        consentSubscribed = false;
        waitingOnceEvents.Clear();
    }

    void OnCoreInitialized()
    {
        coreSubscribed = false;
        Core.InitializationSucceeded -= OnCoreInitialized;
        ApplyConsent();
    }

    void ApplyConsent()
    {
        PassConsent();
        if (!consentSubscribed && consentService is not null)
        {
            consentSubscribed = true;
            consentService.ConsentChanged += OnConsentChanged;
        }
    }

    void OnConsentChanged(ConsentType kind)
    {
        // A bit test, so a combined value also counts: All (3) & Legal (1) gives 1 and continues,
        // AdvertisingIdentifier (2) & 1 gives 0 and returns.
        if ((kind & ConsentType.Legal) == 0)
        {
            return;
        }

        // The SDK must learn of the granted consent before the waiting events are logged to it.
        PassConsent();
        SendWaitingOnceEvents();
    }

    void PassConsent()
    {
        // Unknown passes nothing, so the SDK keeps its present setting until the player has
        // answered.
        switch (ConsentStatus)
        {
            case ConsentStatus.Granted:
                Native.setConsent(true);
                break;
            case ConsentStatus.Denied:
                Native.setConsent(false);
                break;
        }
    }

    public void LogEvent(string eventName)
    {
        if (MaySend())
        {
            Native.logEvent(eventName);
        }
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        if (MaySend())
        {
            Native.logEvent(eventName, ToBundle(parameters));
        }
    }

    public void LogEventOnce(string eventName)
    {
        var key = OnceKey(eventName);
        // A mark from an earlier launch also ends the call here, before consent is looked at, so
        // no warning appears for an event already sent.
        if (Settings.GetInt(key, 0) != 0)
        {
            return;
        }

        switch (ConsentStatus)
        {
            case ConsentStatus.Granted:
                Settings.SetInt(key, 1);
                Native.logEvent(eventName);
                break;
            case ConsentStatus.Unknown:
                // Asking twice for the same name while the consent is unknown leaves one entry.
                if (!waitingOnceEvents.Contains(eventName))
                {
                    waitingOnceEvents.Add(eventName);
                }

                break;
            default:
                WarnNoConsent();
                break;
        }
    }

    void SendWaitingOnceEvents()
    {
        var status = ConsentStatus;
        if (status == ConsentStatus.Unknown || waitingOnceEvents.Count == 0)
        {
            return;
        }

        // Works on a copy, since LogEventOnce can add to the list again if the status turns
        // Unknown, and changing a list during its own enumeration throws. On denial the cleared
        // names are given up unmarked, with one warning for all.
        var waiting = waitingOnceEvents.ToArray();
        waitingOnceEvents.Clear();
        if (status != ConsentStatus.Granted)
        {
            WarnNoConsent();
            return;
        }

        foreach (var name in waiting)
        {
            // Goes back through LogEventOnce, which checks the mark again and sets it on sending.
            LogEventOnce(name);
        }
    }

    bool MaySend()
    {
        if (ConsentStatus == ConsentStatus.Granted)
        {
            return true;
        }

        WarnNoConsent();
        return false;
    }

    void WarnNoConsent() => Log.WarningFormat("Firebase Consent Status is '{0}'. Won't log Firebase events.", ConsentStatus);

    /// <summary>
    /// Changes the SDK's setting only; whether events are sent still depends on the status from the
    /// consent service.
    /// </summary>
    public void SetConsent(bool hasConsent) => Native.setConsent(hasConsent);

    public void SetUserId(string userID) => Native.setUserId(userID);

    public void SetUserPropertyString(string name, string propertyString) => Native.setUserProperty(name, propertyString);

    /// <summary>
    /// The SDK call takes milliseconds: 30 seconds become 30000.
    /// </summary>
    public void SetSessionTimeoutDuration(long seconds) => Native.setSessionTimeoutDuration(seconds * 1000L);

    /// <summary>One put per parameter in the map's order; kinds the SDK has no put for are left out.</summary>
    public static AnalyticsBundle ToBundle(IReadOnlyDictionary<string, object?> parameters)
    {
        var bundle = new AnalyticsBundle();
        foreach (var (key, value) in parameters)
        {
            // Matches the exact boxed type without conversion: 5 goes to putInt and 5L to putLong,
            // while a decimal or an enum value matches no case and is skipped. Null is put as a
            // null string, so its key is kept.
            switch (value)
            {
                case null: bundle.putString(key, null); break;
                case int i: bundle.putInt(key, i); break;
                case long l: bundle.putLong(key, l); break;
                case float f: bundle.putFloat(key, f); break;
                case double d: bundle.putDouble(key, d); break;
                case bool b: bundle.putBoolean(key, b); break;
                case string s: bundle.putString(key, s); break;
            }
        }

        return bundle;
    }
}
