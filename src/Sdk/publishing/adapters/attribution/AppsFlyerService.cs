/*
 * Connects the attribution SDK to the game's consent, analytics and event subscribers. Initialize
 * reads the config, attaches to the callback listener, initializes the SDK and, if configured,
 * tries to start tracking. StartAttributionProvider is the gate: while consent is pending it
 * subscribes to the consent service, and OnConsentChanged calls it again later. SDK callbacks come
 * back through the listener, are parsed and passed on as events. The listener, the parsed data and
 * the started flag are static and outlive a service instance, whereas the config, the consent
 * subscriptions and the status belong to the instance.
 */
using System.Globalization;
using Platform.Attribution;
using Platform.Native;
using Quarnel.AdvertisingId;
using Quarnel.Firebase;
using Quarnel.Privacy;

namespace Quarnel.Attribution;

/// <summary>
/// The attribution service over the attribution SDK. The SDK is initialized at start, but tracking
/// starts only once the player has been asked for both kinds of consent, whatever the answers; the
/// SDK reads the consent itself from the stored TCF data. The conversion data become the analytics
/// user properties "ad_network" and "campaign" and are handed to subscribers, who can also catch up
/// through <see cref="ConversionDataStatus"/> and <see cref="ConversionData"/>.
/// </summary>
[RequiredServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
[InitializeAfterServices(typeof(IFirebaseService))]
public class AppsFlyerService : CoreService, IAttributionService
{
    const string Name = nameof(AppsFlyerService);
    public const string BillingProbeClass = "com.android.billingclient.api.BillingClientStateListener";

    // one per process, as the SDK is
    static AppsFlyerListener? appsFlyerListener;
    /// <summary>
    /// Replaced by each successful parse and kept when a later callback fails, so it can hold older
    /// data while the status says Failed.
    /// </summary>
    static Dictionary<string, object?>? conversionData;
    /// <summary>
    /// Makes later starts return at once, for any instance in the process, until ResetProcessState
    /// clears it.
    /// </summary>
    static bool appsFlyerStarted;

    /// <summary>
    /// Set once the game supplies its own id, so that the start does not overwrite that id with the
    /// Firebase instance id.
    /// </summary>
    bool hasCustomUserId;
    /// <summary>
    /// How many OnConsentChanged handlers this instance has on the consent service. Removing a
    /// handler takes off one at a time, so Deinitialize needs the count to remove them all.
    /// </summary>
    int consentSubscriptions;
    AppsFlyerConfigNode configNode = new();
    IConsentService? consentService;

    public event Action<IReadOnlyDictionary<string, object?>>? ConversionDataReceived;
    public event Action<string>? ConversionDataFailed;
    public event Action? AttributionProviderStarted;

    public ConversionStatus ConversionDataStatus { get; private set; } = ConversionStatus.Unspecified;
    public bool IsAttributionProviderStarted { get; private set; }

    public string UniqueDeviceId => AttributionSdk.getAppsFlyerId();

    public IReadOnlyDictionary<string, object?>? ConversionData => conversionData;

    static AttributionSdk Native => AttributionSdk.Shared;

    /// <summary>Forgets the process-wide state, as a new process has none (tests and tools that run many games).</summary>
    public static void ResetProcessState()
    {
        // Drops the references without destroying the scene object; the next Initialize finds no
        // live listener and creates one if the world is running.
        appsFlyerListener = null;
        conversionData = null;
        appsFlyerStarted = false;
    }

    protected override void Initialize()
    {
        // With no config, or a section that yields null, the node's defaults apply: automatic
        // start, no custom id required and both connectors on.
        configNode = Core.Config?.GetDeserializedPropertyTree<AppsFlyerConfigNode>(AppsFlyerConfigNode.ConfigKey) ?? new AppsFlyerConfigNode();
        consentService = Core.GetService<IConsentService>();
        // The listener's object survives scene loads and service restarts, so a live one is reused
        // and a destroyed one replaced. Outside a running world there is no listener: the
        // subscriptions below are skipped and the SDK is given null.
        if (!appsFlyerListener.IsAlive())
        {
            appsFlyerListener = World.IsRunning ? AppsFlyerListener.Create() : null;
        }

        if (appsFlyerListener is { } listener)
        {
            // The handlers are attached before initSDK receives the listener, so a callback that
            // comes during initialization already finds them.
            listener.ConversionDataSuccess += OnConversionDataSuccess;
            listener.ConversionDataFail += OnConversionDataFail;
        }

        var appId = Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier ?? "";
        Native.initSDK(configNode.devKey, appId, appsFlyerListener);
        Native.setIsDebug(configNode.debugMode);
        Native.enableTCFDataCollection(true);
        InitAppsFlyerPurchaseConnector();
        // If a custom id is required, SetCustomUserId makes this call instead. With automatic
        // start off, the game has to call StartAttributionProvider itself.
        if (configNode.startAutomatically && !configNode.startRequiresCustomUserId)
        {
            StartAttributionProvider();
        }
    }

    /// <summary>
    /// The static listener lives on, so handlers left attached would keep this instance reachable
    /// and let it go on handling callbacks after its end.
    /// </summary>
    protected override void Deinitialize()
    {
        if (appsFlyerListener.IsAlive())
        {
            appsFlyerListener.ConversionDataSuccess -= OnConversionDataSuccess;
            appsFlyerListener.ConversionDataFail -= OnConversionDataFail;
        }

        if (consentService is not null)
        {
            // every start while consent was pending subscribed once more
            for (; consentSubscriptions > 0; consentSubscriptions--)
            {
                consentService.ConsentChanged -= OnConsentChanged;
            }
        }
    }

    void InitAppsFlyerPurchaseConnector()
    {
        const string step = "InitAppsFlyerPurchaseConnector";
        if (!configNode.usePurchaseConnector)
        {
            Log.WarningFormat("{0} :: {1} :: Purchase Connector will not be initialized, because Purchase Connector is turned off in Config Node.", Name, step);
            return;
        }

        // Without the billing library in the build there is nothing to observe, so the connector
        // is not set up at all.
        if (!JavaClasses.CanLoad(BillingProbeClass))
        {
            Log.InfoFormat("{0} :: {1} :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.", Name, step);
            return;
        }

        // The order matters: the connector is created, then configured, then built, and observing
        // starts last on the built connector.
        Native.purchaseConnectorInit("google", appsFlyerListener);
        Native.purchaseConnectorSetSandbox(configNode.purchaseConnectorSandbox);
        Native.purchaseConnectorSetAutoLog(true, true);
        Native.purchaseConnectorSetValidationCallbacks(true);
        Native.purchaseConnectorBuild();
        Native.purchaseConnectorStartObserving();
    }

    /// <summary>
    /// Can be called repeatedly: a call after the start does nothing, and a call while consent is
    /// pending adds one more subscription, which is counted.
    /// </summary>
    public void StartAttributionProvider()
    {
        if (appsFlyerStarted)
        {
            return;
        }

        var consent = consentService ?? Core.GetService<IConsentService>();
        // ConsentType.All demands that both kinds were asked. With no consent service the method
        // returns without subscribing, so nothing retries the start until it is called again.
        if (consent is null || !consent.DidAskForConsent(ConsentType.All))
        {
            if (consent is not null)
            {
                // Kept so that OnConsentChanged and Deinitialize unsubscribe from the same service
                // that was subscribed to here.
                consentService = consent;
                consent.ConsentChanged += OnConsentChanged;
                consentSubscriptions++;
            }

            return;
        }

        Log.InfoFormat("{0} :: {1}", Name, nameof(StartAttributionProvider));
        // Set before the events below are raised, so a subscriber that calls this method again
        // returns at the top instead of starting the SDK twice.
        appsFlyerStarted = true;
        // The Firebase instance id serves as the customer id if the game gave none and requires
        // none; a null or empty instance id leaves it unset. It has to be passed before startSDK
        // for the start to carry it.
        if (!hasCustomUserId && !configNode.startRequiresCustomUserId && Core.GetService<IFirebaseService>() is { AppInstanceId: { Length: > 0 } instanceId })
        {
            Native.setCustomerUserId(instanceId);
        }

        IsAttributionProviderStarted = true;
        Native.startSDK();
        // no push-messaging service runs in this program, so there is no uninstall token to pass
        InitAppsFlyerAdRevenueConnector();
        // Raised last, so subscribers already see IsAttributionProviderStarted as true and the ad
        // revenue connector handled.
        Raise(AttributionProviderStarted);
    }

    /// <summary>
    /// Runs once per subscription and per changed kind. If just the legal kind was asked so far, it
    /// returns and stays subscribed. After two pending starts it runs twice when both kinds are
    /// done: each run removes one subscription, the first starts tracking and the second stops at
    /// the started flag.
    /// </summary>
    void OnConsentChanged(ConsentType kind)
    {
        if (consentService is null || !consentService.DidAskForConsent(ConsentType.All))
        {
            return;
        }

        consentService.ConsentChanged -= OnConsentChanged;
        consentSubscriptions--;
        StartAttributionProvider();
    }

    /// <summary>
    /// LogAdRevenue checks the same config switch, so revenue is not sent to a connector that was
    /// left unstarted here.
    /// </summary>
    void InitAppsFlyerAdRevenueConnector()
    {
        if (!configNode.useAdRevenueConnector)
        {
            Log.WarningFormat("{0} :: {1} :: Ad Revenue Connector will not be initialized, because Ad Revenue Connector is turned off in Config Node.", Name, "InitAppsFlyerAdRevenueConnector");
            return;
        }

        Native.adRevenueSetDebug(configNode.adRevenueConnectorSandbox);
        Native.adRevenueStart();
    }

    /// <summary>
    /// The id reaches the SDK before the start it may trigger, so tracking begins with it. After
    /// the start, a new id is still passed on and the start call does nothing.
    /// </summary>
    public void SetCustomUserId(string customUserId)
    {
        hasCustomUserId = true;
        Native.setCustomerUserId(customUserId);
        if (configNode.startAutomatically && configNode.startRequiresCustomUserId)
        {
            StartAttributionProvider();
        }
    }

    void OnConversionDataSuccess(string text)
    {
        const string step = "OnConversionDataSuccess";
        Log.InfoFormat("{0} :: {1} :: conversionData={2}", Name, step, text);
        try
        {
            var map = AttributionSdk.CallbackStringToDictionary(text);
            // Stored before analytics is touched, so if setting a user property throws, the new
            // data still count as received.
            conversionData = map;
            var analytics = Core.GetService<IFirebaseService>();
            if (map.TryGetValue("af_status", out var status) && status is not null)
            {
                // With af_status "Non-organic" and media_source "partner_a", ad_network becomes
                // "partner_a". Any other status, or a missing source, gives "organic". The
                // comparison is case-sensitive, and without af_status the property is left as it
                // was.
                var network = "Non-organic".Equals(status) && map.TryGetValue("media_source", out var source) && source is not null
                    ? Text(source)
                    : "organic";
                analytics?.SetUserPropertyString("ad_network", network);
            }

            if (map.TryGetValue("campaign", out var campaign) && campaign is not null)
            {
                analytics?.SetUserPropertyString("campaign", Text(campaign));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.WarningFormat("{0} :: {1} :: Exception while parsing conversion data={2}", Name, step, e.Message);
            // Null here means that nothing was ever parsed, so the failure is reported. Otherwise
            // the stored map, this one or an earlier one, is announced below as received.
            if (conversionData is null)
            {
                ConversionDataStatus = ConversionStatus.Failed;
                Raise(ConversionDataFailed, e.Message);
                return;
            }
        }

        ConversionDataStatus = ConversionStatus.Received;
        Raise(ConversionDataReceived, (IReadOnlyDictionary<string, object?>)conversionData);
    }

    /// <summary>
    /// Changes the status but leaves the stored map alone, so ConversionData still returns what was
    /// parsed earlier.
    /// </summary>
    void OnConversionDataFail(string error)
    {
        Log.InfoFormat("{0} :: {1} :: error={2}", Name, nameof(OnConversionDataFail), error);
        Core.GetService<IFirebaseService>()?.SetUserPropertyString("ad_network", "unknown");
        ConversionDataStatus = ConversionStatus.Failed;
        Raise(ConversionDataFailed, error);
    }

    public void SendEvent(string eventName) => SendEvent(eventName, null);

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters) =>
        Native.sendEvent(eventName, parameters ?? new Dictionary<string, string>());

    public void TrackPurchase(double revenue, string currency, string contentId)
    {
        // the purchase connector logs these purchases itself
        if (configNode.usePurchaseConnector && configNode.storeVariant is not (Store.amazon or Store.samsung or Store.huawei))
        {
            return;
        }

        SendEvent("af_purchase", new Dictionary<string, string>
        {
            ["af_currency"] = currency,
            ["af_revenue"] = revenue.ToString(CultureInfo.InvariantCulture),
            ["af_quantity"] = "1",
            ["af_content_id"] = contentId,
        });
    }

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters)
    {
        if (!configNode.useAdRevenueConnector)
        {
            Log.WarningFormat("{0} :: {1} :: AppsFlyer will not log ad revenue, because Ad Revenue Connector is turned off in Config Node.", Name, nameof(LogAdRevenue));
            return;
        }

        // The names the SDK expects for each mediation. Other, and any value without a case, gives
        // null and is refused below; a new enum member needs its own case here to be logged.
        var network = mediation switch
        {
            AdRevenueMediation.LevelPlayMediation => "ironsource",
            AdRevenueMediation.AppLovinMax => "applovin_max",
            AdRevenueMediation.Custom => "custom_mediation",
            AdRevenueMediation.Direct => "direct_monetization_network",
            _ => null,
        };
        if (network is null)
        {
            Log.WarningFormat("{0} :: {1} :: AppsFlyer will not log ad revenue for mediation type other.", Name, nameof(LogAdRevenue));
            return;
        }

        Native.logAdRevenue(monetizationNetwork, network, revenue, revenueCurrency, revenueParameters);
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string> additionalData) => Native.setAdditionalData(additionalData);

    /// <summary>
    /// Parsed values are objects, so numbers are written in the invariant culture and read the same
    /// on every device.
    /// </summary>
    static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // a failing subscriber must not cost the others their turn
    static void Raise(Action? listeners) => Listeners.Raise(listeners, ListenerFailed);

    static void Raise<T>(Action<T>? listeners, T argument) => Listeners.Raise(listeners, argument, ListenerFailed);

    static void ListenerFailed(Exception e) => Log.ErrorFormat("A listener of {0} failed:\n{1}", Name, e);
}
