using Platform.Analytics;
using Platform.Social;
using Quarnel.Facebook;
using Quarnel.Firebase;
using Vaskor.Mirelund;

namespace Game.Publishing.Facade;

/// <summary>
/// The game's service start-up: one persistent object that counts launches and play time, starts ads
/// and the ad facade, the analytics, the remote parameters and the first banner, decides review mode
/// from the remote "REVIEW_MODE" and sends the first-launch event.
/// </summary>
public sealed class SDKManager : Behaviour
{
    public const string TimesPlayedKey = "TimesPlayed";
    public const string TimeInGameKey = "_game_timeInGame";

    static SceneRef<SDKManager> instanceRef;

    /// <summary>True from the wake of the first launch until two minutes of real time later.</summary>
    public static bool isFirstPlay;

    /// <summary>A store-review build: the application is at least the remote "REVIEW_MODE" version. No ads are offered then.</summary>
    public static bool reviewMode;

    public static bool trackFirstLoad;

    bool remoteSubscribed, adsStartSubscribed;

    public static SDKManager? instance => instanceRef.Value;

    public static int timesPlayed
    {
        get => Settings.GetInt(TimesPlayedKey, 0);
        set => Settings.SetInt(TimesPlayedKey, value);
    }

    public static int timeInGame
    {
        get => Settings.GetInt(TimeInGameKey, 0);
        set => Settings.SetInt(TimeInGameKey, value);
    }

    public override void Awake()
    {
        var existing = instanceRef.Value;
        if (existing is not null && !ReferenceEquals(existing, this))
        {
            Destroy(GameObject);
            return;
        }
        Transform.SetParent(null, true);
        instanceRef.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);

        if (timesPlayed == 0)
        {
            isFirstPlay = true;
            trackFirstLoad = true;
            CInvoker.InvokeDelayed(() => isFirstPlay = false, 120f, "");
        }
        timesPlayed += 1;

        StartPublishing();
        Ads.SetupPMEvents();
        StartGameTimer();
    }

    public override void Start()
    {
        if (!ReferenceEquals(instanceRef.Value, this)) return;
        InitializeSocialSdk();
        AnalyticsStandIn.Shared.InitializeLevelSdk();
        RemoteParameters.Init();
        // the rewards code reads the same remote values through its own reader
        RemoteConfigManager.Init();
        Ads.Init();
        InitializeAnalyticsService();

        if (RemoteParameters.IsRemoteConfigReady()) OnRemoteConfigFetched();
        else
        {
            RemoteParameters.onRemoteConfigFetched += OnRemoteConfigFetched;
            remoteSubscribed = true;
        }

        if (Zovrek.InitializationComplete) StartBannerWait();
        else
        {
            Zovrek.InitializationStartEvent += StartBannerWait;
            adsStartSubscribed = true;
        }
    }

    public override void OnDestroy()
    {
        if (remoteSubscribed) RemoteParameters.onRemoteConfigFetched -= OnRemoteConfigFetched;
        if (adsStartSubscribed) Zovrek.InitializationStartEvent -= StartBannerWait;
    }

    /// <summary>
    /// The social SDK is started here without callbacks, whatever the consent; its service notices
    /// that someone else started it and applies the consents then.
    /// </summary>
    static void InitializeSocialSdk()
    {
        var social = SocialSdk.Shared;
        if (social.IsInitialized) return;
        var node = Core.Config?.GetDeserializedPropertyTree<FacebookConfigNode>(FacebookConfigNode.ConfigKey) ?? new FacebookConfigNode();
        social.Init(node.appId, node.clientToken, node.cookie, logging: false, node.status, node.xfbml, frictionlessRequests: true,
            locale: "en_US", onHideUnity: null, onInitComplete: null);
    }

    /// <summary>The analytics service may not be up yet when the first scene starts; starting it twice would only warn.</summary>
    static void InitializeAnalyticsService()
    {
        if (Core.GetService<IFirebaseService>() is { IsInitialized: false } service) service.Initialize();
    }

    /// <summary>Starts the publishing SDK, which starts ads after its waits.</summary>
    static void StartPublishing() => Zovrek.StartZovrek();

    void StartBannerWait()
    {
        if (this.IsAlive() && GameObject.ActiveInHierarchy) StartRoutine(Ads.DelayedShowBanner(1f));
    }

    public void StartGameTimer() => InvokeRepeating(nameof(CountGameTime), 1f, 1f);

    public void CountGameTime()
    {
        timeInGame += 1;
        Ads.timeFromLastInterstitial += 1;
    }

    public void OnRemoteConfigFetched()
    {
        if (trackFirstLoad)
        {
            CInvoker.InvokeDelayed(() => Analytics.TrackEvent("First_Load"), 1f, "");
            trackFirstLoad = false;
        }
        SetRemoteParameters();
    }

    public void SetRemoteParameters()
    {
        if (!this.IsAlive()) return;
        var (found, text) = RemoteParameters.GetParameter("REVIEW_MODE", "");
        if (!found)
        {
            CInvoker.InvokeDelayed(SetRemoteParameters, 1f, "");
            return;
        }
        if (text.Contains('.'))
        {
            if (Version.TryParse(text, out var remote) && Version.TryParse(AppInfo.Version, out var app))
                reviewMode = app >= remote;
            else
                EngineLog.Warning($"Review mode: '{text}' or the application version '{AppInfo.Version}' is not a dotted version; review mode stays {(reviewMode ? "on" : "off")}.");
        }
        EngineLog.Debug("Review mode: " + text);
    }

    /// <summary>After a bundle purchase: no interstitial or banner from now on.</summary>
    public static void BlockAdsAfterBuyingInapp()
    {
        Ads.adsDisabled = true;
        Ads.HideBanner();
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void Reset()
    {
        instanceRef.Set(null);
        isFirstPlay = reviewMode = trackFirstLoad = false;
    }
}
