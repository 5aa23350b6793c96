/*
 * Turns the mediation SDK's callbacks into the IAdsProvider events, with flags that tie each
 * answer to the request before it. SetConsent only stores its value, so it has to come before
 * Initialize, which sends segment, consent and user id, subscribes, and then starts the mediation.
 * Until the completion callback sets ironSourceInitialized, interstitial and video requests do
 * nothing and banner requests wait. Interstitials and banners each keep a caching flag and a start
 * time, so a load without an answer can be given up. Results that must not be raised inside a call
 * are put off by coroutines, which need this behaviour alive.
 */
using System.Collections;
using System.Globalization;
using Platform.Mediation;
using Quarnel;
using Quarnel.AdvertisingId;
using Quarnel.Attribution;
using Quarnel.Firebase;
using Quarnel.Privacy;

namespace Vaskor.Mirelund;

/// <summary>
/// Drives the ad mediation for the SDK: start-up with the list's application key, the user's
/// segment, consent (pushed again when the player changes it), an interstitial kept loaded with a
/// growing retry delay, rewarded videos whose reward may arrive up to a second after the close, a
/// bottom banner, and the revenue of every impression to the revenue tracker, analytics and
/// attribution. Native callbacks are handled on the main thread.
/// </summary>
public sealed class IronSourceProvider : Behaviour, IAdsProvider
{
    public const string UsercentricsTemplateId = "8azxiI501";
    public const string CustomSegmentNamePrefix = "ironsource_custom_segment_name_";
    public const string CustomSegmentValuePrefix = "ironsource_custom_segment_value_";
    /// <summary>
    /// Seconds a load may go unanswered before a new request replaces it. For a load begun at 10.0,
    /// a request at 13.0 is dropped and one at 15.0 starts again.
    /// </summary>
    public const float ResetAdsCacheTime = 5.0f;
    public const string AdMediationName = "IronSource";
    /// <summary>
    /// Settings counter of videos shown: ShowVideo adds one before the show and a failed show takes
    /// it back.
    /// </summary>
    public const string ShowedVideoKey = "zovrek_showed_video";
    public const string CanceledVideoKey = "zovrek_canceled_video";
    const string P = nameof(IronSourceProvider) + " :: ";

    /// <summary>
    /// Cleared before each video, set by the reward callback, and read one second after the close
    /// to choose between success and cancel.
    /// </summary>
    bool wasRewarded;
    bool isVideoShowed;
    bool isBannerVisible;
    bool isBannerCached;
    /// <summary>
    /// Whether a banner is wanted, as opposed to isBannerVisible and isBannerCached, which track
    /// what is on screen and what is loaded. OnBannerLoaded and OnBannerLoadFailed read it to
    /// decide what follows a load.
    /// </summary>
    bool bannerShowed;
    bool isBannerCaching;
    bool interstitialCaching;
    bool consent;
    /// <summary>
    /// True from just before an interstitial show until its first close or show failure; it blocks
    /// a second show and any second result.
    /// </summary>
    bool isAdShow;
    bool whileCachingInterstitial;
    float lastInterstitialCacheTime;
    float lastBannerCacheTime;
    string lastInterstitialPlacement = "";
    string lastRewardedPlacement = "";
    AdImpressionTracker? impressionTracker;
    /// <summary>
    /// Failed loads in a row, the exponent of the retry delay; a successful load sets it back to
    /// zero.
    /// </summary>
    float retryInterstitialAttempt;
    bool ironSourceInitialized;
    bool initializeCalled, consentSubscribed;
    MainThreadContext? main;

    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action? InterstitialClickedEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
#pragma warning disable CS0067 // the mediation reports no click on a rewarded video
    public event Action? VideoClickEvent;
#pragma warning restore CS0067
    public event Action<string>? VideoDisplayEvent;
    public event Action? GetVideoRequestEvent;

    /// <summary>The mediation this provider drives; the shared one unless set before <see cref="Initialize"/>.</summary>
    public MediationSdk Mediation { get; set; } = MediationSdk.Shared;

    public AdImpressionTracker? ImpressionTracker => impressionTracker;
    public bool IsBannerShowed => isBannerVisible && isBannerCached;
    public bool IsAdShowed => isAdShow;
    public bool IsInterstitialStillCaching => whileCachingInterstitial;
    public bool IsBannerStillCaching => isBannerCaching;
    public bool HasConsent => consent;

    static float Now => Time.RealtimeSinceStartup;

    public void Initialize(bool autoInterstitialCaching)
    {
        // A second run would subscribe every callback again and raise each event twice.
        if (initializeCalled) return;
        initializeCalled = true;
        main = World.Current.Context;
        Log.Info("START Init IronSource");
        interstitialCaching = autoInterstitialCaching;

        var appKey = Zovrek.GetLocalParameter("IronSource_id");
        IronSourceAdQuality.Start(appKey);

        var trackerObject = new GameObject("AdImpressionTracker");
        impressionTracker = trackerObject.AddComponent<AdImpressionTracker>();
        impressionTracker.Initialize();
        trackerObject.Transform.SetParent(GameObject.Transform, false);

        // Segment, callbacks and consent all come before Init, so that the mediation has them when
        // it starts and its completion callback finds a listener.
        SetSegment();
        Mediation.SetClientSideCallbacks(true);
        Subscribe();
        isBannerVisible = bannerShowed = isBannerCaching = false;

        // Sends what SetConsent stored, or false if it was never called; later changes come
        // through OnConsentChanged.
        PushConsent(consent);
        if (Core.GetService<IConsentService>() is { } consentService)
        {
            consentService.ConsentChanged += OnConsentChanged;
            consentSubscribed = true;
        }

        Mediation.SetUserId(Core.GetService<IAttributionService>()?.UniqueDeviceId ?? "");
        if (Zovrek.GetParameter("IS_TEST_SUITE_ON").ToUpperInvariant() == "TRUE") Mediation.SetMetaData("is_test_suite", "enable");
        // Tracking stays on unless the parameter is exactly TRUE, so an empty value leaves it on.
        Mediation.ShouldTrackNetworkState(Zovrek.GetParameter("IS_NETWORK_CHANGE_STATUS_OFF") != "TRUE");
        Mediation.Init(appKey);
        Log.Info("END Init IronSource");
    }

    /// <summary>
    /// Stores the value without telling the mediation; Initialize pushes it.
    /// </summary>
    public void SetConsent(bool hasConsent) => consent = hasConsent;

    /// <summary>
    /// Builds the targeting data from up to three remote name and value pairs plus device and
    /// player facts. The fixed keys are written after the remote ones, so a remote pair named
    /// RAMMemory is overwritten.
    /// </summary>
    internal void SetSegment()
    {
        var custom = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int n = 1; n <= 3; n++)
        {
            var name = Zovrek.GetParameter(CustomSegmentNamePrefix + n);
            var value = Zovrek.GetParameter(CustomSegmentValuePrefix + n);
            // A pair counts only when both halves are filled; of two pairs with the same name, the
            // higher number wins.
            if (name.Length > 0 && value.Length > 0) custom[name] = value;
        }
        // Whole mebibytes of the memory the runtime reports as available to the collector, rounded
        // down: 4294967296 bytes gives 4096.
        custom["RAMMemory"] = (GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture);
        // The key is left out when no source was stored. Hyphens, underscores and spaces are
        // stripped, so "my_ad-net 1" is sent as "myadnet1".
        if (Settings.HasKey(AppsFlyerProvider.AdSourceKey))
            custom["AdSource"] = Settings.GetString(AppsFlyerProvider.AdSourceKey, "").Replace("-", "").Replace("_", "").Replace(" ", "");
        bool paying = Settings.GetInt("Mire_HAVE_PURCHASE", 0) == 1 || Settings.GetInt("Mire_HAVE_SUBSCRIPTION", 0) == 1;
        Mediation.SegmentReceived += segment => OnMain(() => Log.InfoFormat(P + "onSegmentReceivedEvent :: {0}", segment));
        Mediation.SetSegment(new MediationSegment(paying, custom));
    }

    /// <summary>The networks, ad quality and the mediation hear the ads consent.</summary>
    internal void PushConsent(bool c)
    {
        if (Core.GetService<IConsentService>() is not null)
        {
            SdkConsentHandler.SetMolocoConsent();
            SdkConsentHandler.SetFacebookAudienceNetworkConsent();
        }
        else Log.Warning(P + "no consent service: the ad networks are not told any consent");
        consent = c;
        IronSourceAdQuality.SetUserConsent(c);
        Mediation.SetConsent(c);
        // The flag is the reverse of consent: granted sends "false", refused sends "true".
        Mediation.SetMetaData("do_not_sell", c ? "false" : "true");
    }

    // a consent given or withdrawn in the settings holds in this run, not only after a restart
    void OnConsentChanged(ConsentType type)
    {
        // Other consent types do not concern ads. Any status but Granted, an undecided one
        // included, is pushed as a refusal.
        if (type is not (ConsentType.Legal or ConsentType.All) || Core.GetService<IConsentService>() is not { } service) return;
        PushConsent(service.GetConsentStatus(UsercentricsTemplateId) == ConsentStatus.Granted);
    }

    /// <summary>
    /// Each callback passes through OnMain, so the handlers can touch flags and start coroutines
    /// without locks, and an exception from a listener is logged by ListenerFailed.
    /// </summary>
    void Subscribe()
    {
        var m = Mediation;
        m.InitializationCompleted += () => OnMain(OnInitializationComplete);
        m.InterstitialReady += () => OnMain(OnInterstitialReady);
        m.InterstitialLoadFailed += _ => OnMain(OnInterstitialLoadFailed);
        m.InterstitialOpened += () => OnMain(() => InterstitialDisplayEvent?.Invoke(lastInterstitialPlacement));
        m.InterstitialClicked += () => OnMain(() => { Log.Info(P + "OnInterstitialAdClicked"); InterstitialClickedEvent?.Invoke(); });
        m.InterstitialClosed += () => OnMain(OnInterstitialClosed);
        m.InterstitialShowFailed += _ => OnMain(OnInterstitialShowFailed);
        m.RewardedAvailabilityChanged += available => OnMain(() => OnRewardedAvailability(available));
        m.RewardedOpened += _ => OnMain(() => { Log.Info(P + "RewardedVideoAdOpenedEvent"); OnVideoDisplayEvent(); });
        // Only notes the reward; OnRewardedClosed raises the result, so a player is not paid while
        // the video is still open.
        m.RewardedRewarded += placement => OnMain(() => { Log.Info(P + "RewardedVideoAdRewardedEvent :: " + placement); wasRewarded = true; });
        m.RewardedClosed += () => OnMain(OnRewardedClosed);
        m.RewardedShowFailed += _ => OnMain(OnRewardedShowFailed);
        m.BannerLoaded += () => OnMain(OnBannerLoaded);
        m.BannerLoadFailed += _ => OnMain(OnBannerLoadFailed);
        m.BannerClicked += () => OnMain(() => ClickOnBannerEvent?.Invoke(AdMediationName));
        m.ImpressionSucceeded += data => OnMain(() => OnImpression(data));
    }

    void OnMain(Action work) => MainThreadContext.RunOnMain(main, work, ListenerFailed);

    static readonly Action<Exception> ListenerFailed = static e => EngineLog.Error(P + "a listener failed: " + e);

    /// <summary>
    /// Used by the coroutines, whose work runs outside OnMain: a throwing listener is logged and
    /// the routine still ends normally.
    /// </summary>
    static void Guard(Action work)
    {
        try { work(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ListenerFailed(e); }
    }

    /// <summary>
    /// Once the behaviour is destroyed the work is dropped, not run late.
    /// </summary>
    void AtEndOfFrame(Action work)
    {
        if (this.IsAlive()) StartRoutine(EndOfFrame(work));
    }

    static IEnumerator EndOfFrame(Action work)
    {
        yield return WaitForEndOfFrame.Instance;
        Guard(work);
    }

    IEnumerator AfterRealSeconds(float seconds, Action work)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Guard(work);
    }

    void OnInitializationComplete()
    {
        Log.Info(P + "CompleteIronSourceInitialization");
        ironSourceInitialized = true;
        // Only this first load depends on autoInterstitialCaching; closes, failures and readiness
        // queries load the next one either way.
        if (interstitialCaching) AtEndOfFrame(LoadInterstitial);
    }

    static void WarnAdvertisingId()
    {
        if (Core.GetService<IAdvertisingIdService>() is { } ids && ids.GetCachedConsentStatus() != ConsentStatus.Granted)
            Log.Warning("Advertising identifier consent not granted!");
    }

    // ----- interstitials -----

    internal void LoadInterstitial()
    {
        // Every interstitial load goes through here, so this is where overlapping requests are
        // stopped: one less than ResetAdsCacheTime old is left to finish, an older one counts as
        // lost.
        if (!ironSourceInitialized) return;
        WarnAdvertisingId();
        if (whileCachingInterstitial)
        {
            if (Now - lastInterstitialCacheTime < ResetAdsCacheTime) return;
            whileCachingInterstitial = false;
        }
        Log.Info(P + "LoadInterstitial");
        GetInterstitialRequestEvent?.Invoke();
        // Flag and time are set before the call, because an answer arriving inside it clears the
        // flag, and setting it afterwards would mark a finished load as running.
        whileCachingInterstitial = true;
        lastInterstitialCacheTime = Now;
        Mediation.LoadInterstitial();
    }

    void OnInterstitialReady()
    {
        retryInterstitialAttempt = 0;
        whileCachingInterstitial = false;
        InterstitialCachedSuccessfulEvent?.Invoke();
    }

    void OnInterstitialLoadFailed()
    {
        whileCachingInterstitial = false;
        InterstitialCachedFailEvent?.Invoke();
        retryInterstitialAttempt++;
        // The wait is 2 to the power of half the attempt number: about 1.4 seconds after the first
        // failure, 2 after the second, 4 after the fourth. If another load is still fresh when it
        // ends, LoadInterstitial ignores the retry.
        if (this.IsAlive()) StartRoutine(AfterRealSeconds(MathF.Pow(2f, retryInterstitialAttempt * 0.5f), LoadInterstitial));
    }

    public void StartCachingInterstitial()
    {
        WarnAdvertisingId();
        if (!Mediation.IsInterstitialReady()) LoadInterstitial();
    }

    /// <summary>
    /// Asking has a side effect: with no ad loaded it starts a load and answers false. A loaded ad
    /// whose placement is capped also answers false, but nothing is loaded.
    /// </summary>
    public bool IsInterstitialReady(string placement)
    {
        if (!ironSourceInitialized) return false;
        WarnAdvertisingId();
        if (Mediation.IsInterstitialReady()) return !Mediation.IsPlacementCapped(placement);
        LoadInterstitial();
        return false;
    }

    /// <summary>
    /// The early returns raise neither AdFailEvent nor EndOfAdEvent, so check IsInterstitialReady
    /// first, as the shared Show does.
    /// </summary>
    public void ShowAdWithLocation(string placement)
    {
        if (!ironSourceInitialized || isAdShow) return;
        WarnAdvertisingId();
        if (Mediation.IsPlacementCapped(placement) || !Mediation.IsInterstitialReady())
        {
            LoadInterstitial();
            return;
        }
        lastInterstitialPlacement = placement;
        // Set before the show, since the close and failure handlers ignore any callback that
        // arrives while it is false.
        isAdShow = true;
        Mediation.ShowInterstitial(placement);
    }

    void OnInterstitialClosed()
    {
        Log.Info(P + "OnInterstitialAdClosed");
        // A close after a reported failure, or a repeated close, is not a second result.
        if (!isAdShow) return;
        isAdShow = false;
        EndOfAdEvent?.Invoke();
        LoadInterstitial();
    }

    void OnInterstitialShowFailed()
    {
        if (!isAdShow) return;
        isAdShow = false;
        AdFailEvent?.Invoke();
        LoadInterstitial();
    }

    // ----- rewarded videos -----

    public bool IsVideoAvailable(string placement)
    {
        if (!ironSourceInitialized) return false;
        WarnAdvertisingId();
        return Mediation.IsRewardedVideoAvailable() && !Mediation.IsPlacementCapped(placement);
    }

    public bool IsVideoShowed() => isVideoShowed;

    public void ShowVideo(string placement)
    {
        if (!ironSourceInitialized) return;
        WarnAdvertisingId();
        Log.Info(P + "ShowVideoForCoin :: " + placement);
        lastRewardedPlacement = placement;
        if (IsVideoAvailable(placement))
        {
            isVideoShowed = true;
            OnGetVideoRequestEvent();
            // Cleared so that a reward left from an earlier video cannot pay for this one.
            wasRewarded = false;
            Settings.SetInt(ShowedVideoKey, Settings.GetInt(ShowedVideoKey, 0) + 1);
            Mediation.ShowRewardedVideo(placement);
            Log.Info(P + "showRewardedVideo OK");
            return;
        }
        Log.Info(P + "showRewardedVideo FAIL");
        // Copied because another ShowVideo may change lastRewardedPlacement before the end of the
        // frame.
        var failed = lastRewardedPlacement;
        AtEndOfFrame(() => VideoFailEvent?.Invoke(failed));
    }

    void OnRewardedAvailability(bool available)
    {
        if (available)
        {
            Log.Info(P + "RewardedVideoAvailableEvent");
            OnVideoCachedSuccessfulEvent();
        }
        else
        {
            Log.Info(P + "RewardedVideoUnavailableEvent");
            OnVideoCachedFailEvent();
        }
    }

    void OnRewardedClosed()
    {
        Log.Info(P + "RewardedVideoAdClosedEvent");
        isVideoShowed = false;
        // a network may report the reward just after the close
        if (!this.IsAlive()) return;
        // Raises one result per close. With a close at 20.0 and a reward at 20.4, the check at
        // 21.0 finds wasRewarded set and raises VideoSuccessEvent; without the reward it counts a
        // cancel and raises VideoCanceledEvent.
        StartRoutine(AfterRealSeconds(1f, () =>
        {
            if (wasRewarded)
            {
                VideoSuccessEvent?.Invoke();
                return;
            }
            Settings.SetInt(CanceledVideoKey, Settings.GetInt(CanceledVideoKey, 0) + 1);
            VideoCanceledEvent?.Invoke();
        }));
    }

    void OnRewardedShowFailed()
    {
        Log.Info(P + "VideoFailEvent");
        isVideoShowed = false;
        var failed = lastRewardedPlacement;
        AtEndOfFrame(() => VideoFailEvent?.Invoke(failed));
        // Undoes the count ShowVideo made: 7 became 8 on the request and returns to 7.
        Settings.SetInt(ShowedVideoKey, Settings.GetInt(ShowedVideoKey, 0) - 1);
    }

    void OnGetVideoRequestEvent() => GetVideoRequestEvent?.Invoke();
    void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();
    void OnVideoCachedFailEvent() => VideoCachedFailEvent?.Invoke();
    void OnVideoDisplayEvent() => VideoDisplayEvent?.Invoke(lastRewardedPlacement);

    // ----- banner -----

    public void ShowBanner()
    {
        WarnAdvertisingId();
        if (isBannerCaching)
        {
            if (Now - lastBannerCacheTime < ResetAdsCacheTime) return;
            isBannerCaching = false;
        }
        // Recorded before loading, so that OnBannerLoaded knows to display the banner when it
        // arrives.
        bannerShowed = true;
        if (isBannerCached)
        {
            isBannerVisible = true;
            BannerShowEvent?.Invoke();
            Mediation.DisplayBanner();
        }
        else LoadBanner();
    }

    public void HideBanner()
    {
        // A banner still loading cannot be hidden yet; withdrawing the wish makes OnBannerLoaded
        // hide it on arrival.
        if (isBannerCaching)
        {
            bannerShowed = false;
            return;
        }
        if (isBannerCached) Hide();
    }

    void LoadBanner()
    {
        if (!ironSourceInitialized)
        {
            // Before the mediation is ready this tries again every second. The check drops the
            // retry if another call has loaded a banner, or begun to, in the meantime.
            if (this.IsAlive()) StartRoutine(AfterRealSeconds(1f, () => { if (!isBannerCached && !isBannerCaching) LoadBanner(); }));
            return;
        }
        isBannerCaching = true;
        isBannerCached = false;
        lastBannerCacheTime = Now;
        Mediation.LoadBanner();
    }

    void OnBannerLoaded()
    {
        BannerShowEvent?.Invoke();
        isBannerVisible = isBannerCached = true;
        isBannerCaching = false;
        // The wish at this moment decides, not the one when the load began: a HideBanner during
        // the load leads to the other branch.
        if (bannerShowed)
        {
            BannerShowEvent?.Invoke();
            Mediation.DisplayBanner();
        }
        else
        {
            isBannerVisible = false;
            Hide();
        }
    }

    void OnBannerLoadFailed()
    {
        Mediation.DestroyBanner();
        isBannerVisible = isBannerCached = isBannerCaching = false;
        BannerIsNotShownEvent?.Invoke();
        // Tries again only while a banner is still wanted, and outside the failure callback.
        if (bannerShowed) AtEndOfFrame(LoadBanner);
    }

    void Hide()
    {
        if (!ironSourceInitialized) return;
        // The state changes at once while BannerHideEvent waits for the end of the frame.
        // isBannerCached stays true, so the next ShowBanner displays the same banner without a
        // load.
        isBannerVisible = false;
        Mediation.HideBanner();
        AtEndOfFrame(() =>
        {
            Log.Info("IronSourceProvider OnBannerHide");
            BannerHideEvent?.Invoke();
        });
    }

    // ----- revenue -----

    internal void OnImpression(ImpressionData data)
    {
        // An impression without a revenue figure is reported nowhere.
        if (data.Revenue is not { } revenue) return;
        // The parameter switches off only the revenue tracker; analytics and attribution still get
        // the impression.
        if (Zovrek.GetParameter("Zovrek_DISABLE_SENDING_IMPRESSION_DATA_IS") != "TRUE")
            impressionTracker?.TrackImpression(AdMediationName, revenue);
        Core.GetService<IFirebaseService>()?.LogEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = "ironSource",
            ["ad_source"] = data.AdNetwork,
            ["ad_format"] = data.AdUnit,
            ["ad_unit_name"] = data.Placement,
            ["currency"] = "USD",
            ["value"] = revenue,
        });
        // Here ad_unit_name carries the instance name, while the analytics event above sends the
        // placement under the same key.
        Core.GetService<IAttributionService>()?.LogAdRevenue(data.AdNetwork, AdRevenueMediation.LevelPlayMediation, revenue, "USD",
            new Dictionary<string, string> { ["ad_format"] = data.AdUnit, ["ad_unit_name"] = data.InstanceName });
    }

    public override void OnApplicationPause(bool paused) => Mediation.OnApplicationPause(paused);

    public override void OnDestroy()
    {
        // The service is looked up again because it may be gone by now; the flag limits this to a
        // provider that did subscribe.
        if (consentSubscribed && Core.GetService<IConsentService>() is { } service) service.ConsentChanged -= OnConsentChanged;
        consentSubscribed = false;
    }
}
