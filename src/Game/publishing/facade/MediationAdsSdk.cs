using Quarnel.Firebase;
using Platform.Mediation;

namespace Game.Publishing.Facade;

/// <summary>
/// The ads path under the game's facade on this build: drives the mediation SDK directly. It keeps
/// an interstitial loaded (retrying a failed load after 2^(n/2) real seconds), tracks rewarded-video
/// availability, keeps the banner wanted or not, and turns the SDK's native callbacks, moved to the
/// main thread, into the facade's ad events.
/// </summary>
public sealed class MediationAdsSdk : IAdsSdk
{
    public const string AppKeySetting = "Ads.AppKey";
    const string DefaultAppKey = "truckpark-desktop";

    readonly MediationSdk sdk;
    readonly MainThreadQueue main = new();
    bool started;
    bool rewardedAvailable, wasRewarded, rewardedShowing;
    bool interstitialLoading, interstitialShowing;
    int interstitialFailures;
    bool bannerWanted, bannerLoaded, bannerLoading;

    public MediationAdsSdk(MediationSdk sdk)
    {
        this.sdk = sdk;
        sdk.InitializationCompleted += () => main.Post(OnInitialized);
        sdk.InterstitialReady += () => main.Post(() => { interstitialLoading = false; interstitialFailures = 0; });
        sdk.InterstitialLoadFailed += _ => main.Post(OnInterstitialLoadFailed);
        sdk.InterstitialOpened += () => main.Post(() => Raise(InterstitialDisplayEvent));
        sdk.InterstitialClosed += () => main.Post(() => EndInterstitial(InterstitialCloseEvent));
        sdk.InterstitialShowFailed += _ => main.Post(() => EndInterstitial(InterstitialFailEvent));
        sdk.RewardedAvailabilityChanged += available => main.Post(() => rewardedAvailable = available);
        sdk.RewardedOpened += _ => main.Post(() => Raise(VideoDisplayEvent));
        sdk.RewardedRewarded += _ => main.Post(() => wasRewarded = true);
        sdk.RewardedClosed += () => main.Post(OnRewardedClosed);
        sdk.RewardedShowFailed += _ => main.Post(OnRewardedFailed);
        sdk.BannerLoaded += () => main.Post(OnBannerLoaded);
        sdk.BannerLoadFailed += _ => main.Post(OnBannerLoadFailed);
        sdk.ImpressionSucceeded += data => main.Post(() => Raise(ImpressionReceived, data));
    }

    public bool IsInitializationStarted { get; private set; }

    public event Action? InitializationStarted;
    public event Action? VideoSuccessEvent;
    public event Action? VideoCancelEvent;
    public event Action? VideoFailEvent;
    public event Action? VideoDisplayEvent;
    public event Action? InterstitialDisplayEvent;
    public event Action? InterstitialCloseEvent;
    public event Action? InterstitialFailEvent;

    /// <summary>An ad was displayed and paid this impression (main thread).</summary>
    public event Action<ImpressionData>? ImpressionReceived;

    public MediationSdk Sdk => sdk;

    /// <summary>Starts ads: consent, the application key (a setting), then the mediation's start-up.</summary>
    public void Start(bool hasConsent)
    {
        if (started) return;
        started = true;
        sdk.SetConsent(hasConsent);
        sdk.SetMetaData("do_not_sell", hasConsent ? "false" : "true");
        sdk.Init(Settings.GetString(AppKeySetting, DefaultAppKey));
        IsInitializationStarted = true;
        Raise(InitializationStarted);
    }

    // ----- rewarded -----

    public bool IsRewardedReady(string placement, bool withCrossPromo) =>
        sdk.IsInitialized && rewardedAvailable && !rewardedShowing && !sdk.IsPlacementCapped(placement);

    public void ShowRewarded(string placement)
    {
        if (!IsRewardedReady(placement, true))
        {
            // reported like the SDK does, after this call has returned
            main.Post(() => Raise(VideoFailEvent));
            return;
        }
        rewardedShowing = true;
        wasRewarded = false;
        sdk.ShowRewardedVideo(placement);
    }

    // through the analytics service, so the report follows the player's analytics consent
    public void TrackNoRewardedVideo(string placement) =>
        Core.GetService<IFirebaseService>()?.LogEvent("ad_fail", new Dictionary<string, object?> { ["ad_type"] = "rewarded", ["ad_location"] = placement });

    void OnRewardedClosed()
    {
        rewardedShowing = false;
        Raise(wasRewarded ? VideoSuccessEvent : VideoCancelEvent);
    }

    void OnRewardedFailed()
    {
        rewardedShowing = false;
        Raise(VideoFailEvent);
    }

    // ----- interstitial -----

    public bool IsInterstitialReady(string placement)
    {
        if (!sdk.IsInitialized) return false;
        if (sdk.IsInterstitialReady()) return !sdk.IsPlacementCapped(placement);
        LoadInterstitial();
        return false;
    }

    public void ShowInterstitial(string placement)
    {
        if (!sdk.IsInitialized || interstitialShowing) return;
        if (!sdk.IsInterstitialReady() || sdk.IsPlacementCapped(placement))
        {
            LoadInterstitial();
            return;
        }
        interstitialShowing = true;
        sdk.ShowInterstitial(placement);
    }

    void OnInitialized()
    {
        LoadInterstitial();
        if (bannerWanted) LoadBanner();
    }

    void LoadInterstitial()
    {
        if (interstitialLoading || !sdk.IsInitialized || sdk.IsInterstitialReady()) return;
        interstitialLoading = true;
        sdk.LoadInterstitial();
    }

    void OnInterstitialLoadFailed()
    {
        interstitialLoading = false;
        interstitialFailures++;
        float wait = MathF.Pow(2f, interstitialFailures * 0.5f);
        CInvoker.InvokeDelayed(LoadInterstitial, wait, "");
    }

    void EndInterstitial(Action? evt)
    {
        bool wasShowing = interstitialShowing;
        interstitialShowing = false;
        if (wasShowing) Raise(evt);
        LoadInterstitial();
    }

    // ----- banner -----

    public void ShowBanner()
    {
        bannerWanted = true;
        if (bannerLoaded) sdk.DisplayBanner();
        else LoadBanner();
    }

    public void HideBanner()
    {
        bannerWanted = false;
        if (bannerLoaded) sdk.HideBanner();
    }

    void LoadBanner()
    {
        if (bannerLoading || !sdk.IsInitialized) return;
        bannerLoading = true;
        sdk.LoadBanner();
    }

    void OnBannerLoaded()
    {
        bannerLoading = false;
        bannerLoaded = true;
        if (bannerWanted) sdk.DisplayBanner();
        else sdk.HideBanner();
    }

    void OnBannerLoadFailed()
    {
        bannerLoading = false;
        bannerLoaded = false;
        sdk.DestroyBanner();
        if (bannerWanted) CInvoker.InvokeDelayed(() => { if (bannerWanted) LoadBanner(); }, 5f, "");
    }

    static void Raise(Action? evt)
    {
        if (evt is null) return;
        try { evt(); }
        catch (Exception e) { EngineLog.Error("An ad event listener failed: " + e); }
    }

    static void Raise<T>(Action<T>? evt, T value)
    {
        if (evt is null) return;
        try { evt(value); }
        catch (Exception e) { EngineLog.Error("An ad event listener failed: " + e); }
    }
}
