/*
 * Runs the SDK as one host object that outlives scene loads. StartZovrek builds the host, reads
 * the packaged list and makes the child components, then handles a core that is already up and
 * subscribes for later initializations. Each core initialization or consent change passes through
 * CheckAndInitProviders, which needs an attribution bridge before it schedules ads;
 * WaitBeforeInitAdsProvider then leads to InitAds, directly or through the bridge's
 * conversion-data event. The static flags gate this path: a destroyed host is not replaced, and
 * ads start once, until Reset clears both.
 */
using System.Collections;
using System.Globalization;
using Quarnel;
using Quarnel.AdvertisingId;
using Quarnel.Facebook;
using Quarnel.Firebase;
using Quarnel.Privacy;

namespace Vaskor.Mirelund;

/// <summary>
/// The publishing SDK: one persistent "Zovrek" host that reads the packaged property list, hooks
/// the framework's start-up, asks for the remote configuration, sets the crash keys, makes the
/// attribution bridge at start and on every consent change, and starts ads once the waits it is
/// configured for (first remote load, first-launch deep-link wait, conversion data) are over.
/// </summary>
public sealed partial class Zovrek : Behaviour
{
    public const string providerTag = "IS";
    public const string UndefinedConsentMessage = "Consent is undefined! Configure the Consent Config Node.";
    public const string ConfigurationResource = "Android/AndroidConfiguration";
    public const string FirstSessionKey = "Zovrek_FIRST_SESSION";
    public const string NoAdsKey = "Zovrek_NO_ADS";
    public const string AdsTemplateId = "8azxiI501";
    /// <summary>
    /// Seconds to wait when the list asks for the deep-link wait but gives no usable number.
    /// </summary>
    public const float DefaultDeeplinkWait = 6f;

    /// <summary>
    /// OnDestroy leaves this reference in place, so it can point at a dead host; readers check
    /// wasDestroyed or liveness as well.
    /// </summary>
    static Zovrek? instance;
    static bool wasDestroyed;
    /// <summary>
    /// Set before the provider is made and initialized, so it means that the ads start has begun,
    /// not that the ad network is ready.
    /// </summary>
    static bool initializationComplete;

    /// <summary>
    /// Null when the list is missing, unreadable or not a dictionary; Local then answers "" for any
    /// key.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? configuration;
    public WhitelistMechanism? whitelistMechanism;
    public DeviceRegionMechanism? deviceRegionMechanism;
    public AnalyticsTracker? analyticsTracker;
    public AppsFlyerProvider? appsFlyer;
    public IAdsProvider? adsProvider;
    public bool isFirstSession;
    public bool noAds;
    /// <summary>
    /// While true, CheckIfIdfaReady holds back both the attribution bridge and the ads until the
    /// advertising-id question has an answer.
    /// </summary>
    public bool shouldWaitForAttPopup;
    /// <summary>
    /// Set when the waiting routine begins, ahead of InitAds, so that a consent change during the
    /// waits does not schedule a second start.
    /// </summary>
    public bool adsInitialized;
    /// <summary>
    /// Kept on the host so that InitAppsFlyer can pass on an id that was set before the bridge
    /// existed.
    /// </summary>
    public string? customUserId;
    public bool isPaused;

    /// <summary>
    /// Keeps a repeated core initialization from adding the consent handler twice.
    /// </summary>
    bool consentSubscribed;

    /// <summary>Where the packaged list is read from (tests point it at their own file).</summary>
    internal static Func<byte[]?> ReadConfiguration = static () => Resources.LoadBytes(ConfigurationResource);

    /// <summary>The ads provider's type, named when the class is first used.</summary>
    public static readonly Type mediationProvider = typeof(IronSourceProvider);

    public static bool InitializationComplete => initializationComplete;

    public static bool WasDestroyed => wasDestroyed;

    /// <summary>The live SDK, started on first use; none once its host was destroyed.</summary>
    public static Zovrek? Instance
    {
        get
        {
            // Must come before the null test: after destruction the field still holds the dead
            // host, which would otherwise be returned.
            if (wasDestroyed) return null;
            if (instance is null) StartZovrek();
            return instance;
        }
    }

    /// <summary>
    /// Looked up at each use instead of cached, so callers must accept null whenever the core has
    /// no such service.
    /// </summary>
    static IConsentService? ConsentService => Core.GetService<IConsentService>();

    static IFirebaseRemoteConfigService? RemoteConfig => Core.GetService<IFirebaseRemoteConfigService>();

    public static void StartZovrek()
    {
        if (wasDestroyed || instance is not null) return;

        var host = new GameObject("Zovrek");
        var sdk = host.AddComponent<Zovrek>();
        // Assigned before the list is read and the children are made, so code that reads Instance
        // during the set-up finds this host instead of starting another.
        instance = sdk;
        GameObject.DontDestroyOnLoad(host);

        sdk.LoadConfiguration();
        sdk.interstitialMechanism = sdk.Child<InterstitialMechanism>("InterstitialMechanism");
        sdk.interstitialMechanism.Initialize();
        sdk.rewardedMechanism = sdk.Child<RewardedMechanism>("RewardedMechanism");
        sdk.rewardedMechanism.Initialize();
        // A key never written reads as the default 1, which marks the first launch; the 0 stored
        // here makes every later launch read 0 and leaves isFirstSession false.
        if (Settings.GetInt(FirstSessionKey, 1) == 1)
        {
            sdk.isFirstSession = true;
            Settings.SetInt(FirstSessionKey, 0);
        }
        if (Settings.GetInt(NoAdsKey, 0) == 1) sdk.noAds = true;
        sdk.InitWhitelist();
        sdk.InitDeviceRegion();
        sdk.analyticsTracker = sdk.Child<AnalyticsTracker>("AnalyticsTracker");

        // A core that is already up is handled at once; the subscription below serves a later
        // initialization, so OnCoreInitialization has to tolerate running more than once.
        if (Core.IsInitialized) sdk.OnCoreInitialization();
        Core.InitializationSucceeded += sdk.OnCoreInitialization;
        Core.WillDeinitialize += sdk.OnCoreDeinitialization;
    }

    /// <summary>
    /// The component is added before its object is parented, so code that runs during AddComponent
    /// cannot rely on the host being its parent.
    /// </summary>
    T Child<T>(string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        var component = go.AddComponent<T>();
        go.Transform.SetParent(GameObject.Transform, false);
        return component;
    }

    // ----- configuration -----

    /// <summary>Reads the packaged list; a missing or unreadable one logs a line and reads as empty.</summary>
    internal void LoadConfiguration()
    {
        // Cleared first, so a failed reload leaves an empty configuration and not the values of
        // the previous list.
        configuration = null;
        var bytes = ReadConfiguration();
        if (bytes is null)
        {
            EngineLog.Warning("Zovrek :: no property list '" + ConfigurationResource + "'; every local parameter reads as empty.");
            return;
        }
        try
        {
            // Only a FormatException is turned into a log line; any other exception from the
            // reader or the parser reaches the caller of StartZovrek.
            if (PropertyList.Parse(bytes) is IReadOnlyDictionary<string, object?> dict) configuration = dict;
            else EngineLog.Warning("Zovrek :: the property list '" + ConfigurationResource + "' has no dictionary at its root; every local parameter reads as empty.");
        }
        catch (FormatException e)
        {
            EngineLog.Warning("Zovrek :: the property list '" + ConfigurationResource + "' is unreadable (" + e.Message + "); every local parameter reads as empty.");
        }
    }

    /// <summary>
    /// A missing list, a missing key and an empty value look alike here; HasLocal tells a missing
    /// key apart.
    /// </summary>
    string Local(string key) =>
        configuration is not null && configuration.TryGetValue(key, out var value) ? PropertyList.Text(value) : "";

    bool HasLocal(string key) => configuration is not null && configuration.ContainsKey(key);

    public static string GetLocalParameter(string key) => Instance?.Local(key) ?? "";

    /// <summary>
    /// Answers "" until the remote configuration has loaded, and for a key that is absent or null.
    /// </summary>
    public static string GetRemoteParameter(string key)
    {
        var remote = RemoteConfig;
        if (remote is null || !remote.IsRemoteConfigLoaded) return "";
        return remote.RemoteConfig.TryGetValue(key, out var value) ? value ?? "" : "";
    }

    /// <summary>
    /// The remote value wins only when it is not empty: remote "" with local "TRUE" gives "TRUE",
    /// so an empty remote entry cannot blank out a local one.
    /// </summary>
    public static string GetParameter(string key)
    {
        var remote = GetRemoteParameter(key);
        return remote.Length > 0 ? remote : GetLocalParameter(key);
    }

    // ----- start-up -----

    internal void InitWhitelist()
    {
        whitelistMechanism = Child<WhitelistMechanism>("WhitelistMechanism");
        WhitelistMechanism.instance = whitelistMechanism;
    }

    internal void InitDeviceRegion() => deviceRegionMechanism = Child<DeviceRegionMechanism>("DeviceRegionMechanism");

    internal void OnCoreInitialization()
    {
        if (!this.IsAlive()) return;
        Log.Info("Zovrek :: OnCoreInitialization");
        if (ConsentService is { } consent && !consentSubscribed)
        {
            consent.ConsentChanged += OnConsentChanged;
            consentSubscribed = true;
        }

        if (RemoteConfig is { } remote)
        {
            // If the service is ready its event may already have passed, so the handler is called
            // directly; otherwise the event calls it.
            if (remote.IsRemoteConfigInitialized)
            {
                Log.Info("Zovrek :: OnCoreInitialization :: IsRemoteConfigInitialized");
                OnFirebaseRemoteConfigInitializedSuccessfulEvent();
            }
            else remote.FirebaseRemoteConfigInitializedSuccessful += OnFirebaseRemoteConfigInitializedSuccessfulEvent;
        }

        if (Core.GetService<IFirebaseCrashlyticsService>() is { } crashes)
        {
            crashes.SetCustomKey("Zovrek Version", ZovrekVersion.Version);
            foreach (var (key, value) in MireCoreModules.Modules) crashes.SetCustomKey(key, value);
        }

        CheckAndInitProviders();
        InitTesterGUI();

        if (Core.GetService<IFacebookService>() is { } social)
        {
            if (social.IsSdkInitialized) OnFbInitComplete();
            else social.SdkInitialized += OnFbInitComplete;
        }
    }

    internal void OnCoreDeinitialization()
    {
        // The flag is cleared even when the service is gone, so the next core initialization
        // subscribes to whichever consent service exists then.
        if (consentSubscribed && ConsentService is { } consent) consent.ConsentChanged -= OnConsentChanged;
        consentSubscribed = false;
        // while the remote configuration still exists, so its late answer does not reach this host
        UnbindTesterGUI();
    }

    internal void OnFirebaseRemoteConfigInitializedSuccessfulEvent()
    {
        var remote = RemoteConfig;
        if (remote is null) return;
        // Also reached by the direct call, when nothing was subscribed; removing an absent handler
        // does nothing.
        remote.FirebaseRemoteConfigInitializedSuccessful -= OnFirebaseRemoteConfigInitializedSuccessfulEvent;
        Log.Info("Zovrek :: OnFirebaseRemoteConfigInitializedSuccessfulEvent");
        Log.Info("Zovrek :: FetchRemoteConfig");
        remote.FetchRemoteConfig();
    }

    internal static void OnFbInitComplete()
    {
        if (Core.GetService<IFacebookService>() is { } social) social.SdkInitialized -= OnFbInitComplete;
        FbInitComplete?.Invoke();
    }

    /// <summary>
    /// The type is only logged: a change of any kind repeats the provider check, since it may be
    /// the answer that was awaited.
    /// </summary>
    internal void OnConsentChanged(ConsentType consentType)
    {
        Log.InfoFormat("Zovrek :: OnConsentChanged type=>{0}", consentType.ToString());
        CheckAndInitProviders();
    }

    /// <summary>
    /// Without the wait this is always true. With it, only Granted or Denied counts; Unknown, or a
    /// missing service whose status is null, keeps the answer false.
    /// </summary>
    internal bool CheckIfIdfaReady()
    {
        if (!shouldWaitForAttPopup) return true;
        var status = Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus();
        return status is ConsentStatus.Granted or ConsentStatus.Denied;
    }

    internal void CheckAndInitProviders()
    {
        if (!this.IsAlive()) return;
        // The bridge comes first because the ads branch below requires appsFlyer to be set.
        if (CheckIfIdfaReady())
        {
            Log.Info("Zovrek :: CheckAndInitProviders :: InitAppsFlyer");
            InitAppsFlyer();
        }

        // Found by object name, so a second pass makes no second banner; the name must stay the
        // one InitBannerMechanism gives.
        if (GameObject.Find("BannerMechanism") is null) InitBannerMechanism();

        if (!adsInitialized && appsFlyer is not null && CheckIfIdfaReady())
        {
            var remote = RemoteConfig;
            // The local value must be exactly "TRUE". Both outcomes of the load are awaited, so a
            // failed load delays the ads but does not cancel them.
            if (remote is not null && Local("initialize_after_remote_config") == "TRUE" && !remote.IsRemoteConfigLoaded)
            {
                remote.RemoteConfigLoadingSucceeded += WaitForFetchSuccessfulConfig;
                remote.RemoteConfigLoadingFailed += WaitForFetchFailConfig;
            }
            else StartRoutine(WaitBeforeInitAdsProvider());
        }

        analyticsTracker?.TrackNoTablet();
    }

    internal void InitAppsFlyer()
    {
        var bridge = Child<AppsFlyerProvider>("AppsFlyerProvider");
        appsFlyer = bridge;
        // Subscribed before Initialize, so conversion data that arrives during that call is not
        // missed.
        bridge.ReceivedConversionData += OnReceivedConversionData;
        bridge.Initialize();
        if (customUserId is not null) Core.GetService<Quarnel.Attribution.IAttributionService>()?.SetCustomUserId(customUserId);
    }

    internal void InitBannerMechanism()
    {
        Child<BannerMechanism>("BannerMechanism");
        // The handler goes on BannerMechanism.Instance, the object the rest of the SDK talks to,
        // and is skipped if that is not set.
        if (BannerMechanism.Instance is { } banner) banner.BannerShown += RaiseBannerDisplay;
    }

    static void RaiseBannerDisplay() => BannerDisplayEvent?.Invoke();

    internal void WaitForFetchSuccessfulConfig(IReadOnlyDictionary<string, string> entries) => AfterFirstRemoteLoad();

    internal void WaitForFetchFailConfig() => AfterFirstRemoteLoad();

    void AfterFirstRemoteLoad()
    {
        if (RemoteConfig is { } remote)
        {
            // Both handlers come off whichever outcome arrived, since a load that fails now may
            // still succeed later.
            remote.RemoteConfigLoadingSucceeded -= WaitForFetchSuccessfulConfig;
            remote.RemoteConfigLoadingFailed -= WaitForFetchFailConfig;
        }
        if (this.IsAlive()) StartRoutine(WaitBeforeInitAdsProvider());
    }

    /// <summary>The first-launch deep-link wait, in real seconds, when the list asks for one.</summary>
    internal bool ShouldWaitBeforeIS(out float waitTime)
    {
        waitTime = DefaultDeeplinkWait;
        if (!isFirstSession || Local("wait_for_deeplink") != "TRUE") return false;
        // The first spelling wins when both are present, and with neither the wait is 6 seconds.
        // "2.5" gives 2.5 under any culture, while "abc" and "NaN" fall back to 6; the reset is
        // needed because a failed parse leaves 0 in waitTime.
        string key = HasLocal("deeplink_wait_time") ? "deeplink_wait_time" : HasLocal("deepling_wait_time") ? "deepling_wait_time" : "";
        if (key.Length == 0) return true;
        // the list is the same on every device, so its number is read the same everywhere
        if (!float.TryParse(Local(key), NumberStyles.Float, CultureInfo.InvariantCulture, out waitTime) || !float.IsFinite(waitTime))
            waitTime = DefaultDeeplinkWait;
        return true;
    }

    internal IEnumerator WaitBeforeInitAdsProvider()
    {
        adsInitialized = true;
        yield return WaitForEndOfFrame.Instance;
        if (ShouldWaitBeforeIS(out var wait)) yield return new WaitForSecondsRealtime(wait);
        // The timed wait applies to the first session only, but this condition applies to every
        // launch: with no conversion data yet, InitAds is left to the bridge's event and the
        // routine ends.
        if (Local("wait_for_deeplink") == "TRUE" && appsFlyer is { HasConversionData: false } bridge)
        {
            bridge.ReceivedConversionData += InitAds;
            yield break;
        }
        InitAds();
    }

    internal void InitAds()
    {
        // Removes the subscription made by the waiting routine; on a direct call there is none and
        // this does nothing.
        if (appsFlyer is not null) appsFlyer.ReceivedConversionData -= InitAds;
        var consent = ConsentService;
        if (consent is null || initializationComplete || !this.IsAlive()) return;
        // Set before the event is raised, so a handler that leads back here returns at the check
        // above.
        initializationComplete = true;
        InitializationStartEvent?.Invoke();

        bool manual = Local("manual_interstitial_caching") == "TRUE";
        var provider = CreateProviderObject();
        adsProvider = provider;
        // Given before Initialize, so the provider starts with the player's choice; only Granted
        // counts as consent, and Unknown is passed as false.
        provider.SetConsent(consent.GetConsentStatus(AdsTemplateId) == ConsentStatus.Granted);
        // Events and mechanisms are connected before Initialize, so callbacks raised during that
        // call already have their listeners.
        SetAdEvents();
        if (BannerMechanism.Instance is { } banner) banner.AdsProvider = provider;
        if (interstitialMechanism.IsAlive()) interstitialMechanism.AdsProvider = provider;
        if (rewardedMechanism.IsAlive()) rewardedMechanism.AdsProvider = provider;
        provider.Initialize(autoInterstitialCaching: !manual);
    }

    /// <summary>Ads started at once on a provider the caller made, without the consent service or the waits (tests).</summary>
    internal static void StartAdsOn(IAdsProvider provider)
    {
        // Throws where InitAds would return quietly. The provider's consent and Initialize are
        // left to the caller.
        var sdk = Instance ?? throw new InvalidOperationException("the SDK's host was destroyed");
        if (initializationComplete) throw new InvalidOperationException("ads have started already");
        // Both flags are set, so neither CheckAndInitProviders nor a routine already waiting
        // starts ads a second time.
        initializationComplete = sdk.adsInitialized = true;
        InitializationStartEvent?.Invoke();
        if (GameObject.Find("BannerMechanism") is null) sdk.InitBannerMechanism();
        sdk.adsProvider = provider;
        sdk.SetAdEvents();
        if (BannerMechanism.Instance is { } banner) banner.AdsProvider = provider;
        if (sdk.interstitialMechanism.IsAlive()) sdk.interstitialMechanism.AdsProvider = provider;
        if (sdk.rewardedMechanism.IsAlive()) sdk.rewardedMechanism.AdsProvider = provider;
    }

    internal IAdsProvider CreateProviderObject()
    {
        var go = new GameObject(mediationProvider.Name);
        go.Transform.SetParent(GameObject.Transform, false);
        // The type is known only at run time, so a mediationProvider that does not implement
        // IAdsProvider fails at this cast.
        return (IAdsProvider)go.AddComponent(mediationProvider);
    }

    internal void OnReceivedConversionData()
    {
        // Raised only for non-empty data with someone listening. The handlers share one copy, so
        // their changes to it do not reach the bridge's dictionary.
        if (appsFlyer is { } bridge && bridge.ConversionData.Count > 0 && ReceivedConversionData is { } handlers)
            handlers(new Dictionary<string, object?>(bridge.ConversionData));
    }

    internal void InitTesterGUI()
    {
        if (RemoteConfig is not { } remote) return;
        // The first answer decides, success or failure: each handler unbinds both, so later loads
        // do not create the tester screen again.
        remote.RemoteConfigLoadingFailed += TesterGUIFetchedFailEvent;
        remote.RemoteConfigLoadingSucceeded += TesterGUIFetchedSuccessfulEvent;
    }

    internal void TesterGUIFetchedFailEvent() => UnbindTesterGUI();

    internal void TesterGUIFetchedSuccessfulEvent(IReadOnlyDictionary<string, string> config)
    {
        UnbindTesterGUI();
        // a destroyed host asks nothing: the static read would start a new SDK in its place
        if (this.IsAlive() && GetParameter("TESTER_GUI_ON") == "TRUE") Child<TesterGUI>("TesterGUI");
    }

    void UnbindTesterGUI()
    {
        if (RemoteConfig is not { } remote) return;
        remote.RemoteConfigLoadingFailed -= TesterGUIFetchedFailEvent;
        remote.RemoteConfigLoadingSucceeded -= TesterGUIFetchedSuccessfulEvent;
    }

    // ----- engine hooks -----

    public override void OnApplicationPause(bool paused)
    {
        // Only a change from paused to running counts: the calls false, true, true, false raise
        // the event once, at the last.
        if (isPaused && !paused) BackFromBackgroundEvent?.Invoke();
        isPaused = paused;
    }

    public override void OnDestroy()
    {
        // Reset clears the field before destroying the host, so that destruction stops here and
        // does not mark the SDK as destroyed.
        if (!ReferenceEquals(instance, this)) return;
        wasDestroyed = true;
        Core.InitializationSucceeded -= OnCoreInitialization;
        Core.WillDeinitialize -= OnCoreDeinitialization;
        OnCoreDeinitialization();
        UnbindTesterGUI();
    }

    /// <summary>Back to a fresh process (tests).</summary>
    public static void Reset()
    {
        var live = instance;
        // Must precede Destroy, or OnDestroy would take this for a real shutdown. The local copy
        // keeps the host reachable.
        instance = null;
        if (live.IsAlive()) Destroy(live.GameObject);
        wasDestroyed = false;
        initializationComplete = false;
        ReadConfiguration = static () => Resources.LoadBytes(ConfigurationResource);
        BannerMechanism.ResetInstance();
        CrossPromoAds.Reset();
        moreGamesShown = moreGamesHidden = null;
        ResetEvents();
    }
}
