/*
 * Gives the game static calls that find the host, check their conditions and hand the work to a
 * mechanism, the ads provider, a device call or a core service. Calls that go through Live or
 * Instance start the SDK when needed and skip the host's work once it is destroyed; those that
 * read the instance field, such as the frame-rate label, leave an unstarted SDK alone. Undecided
 * consent only logs a warning, while the noAds flag stops interstitials, banner calls and
 * interstitial caching.
 */
using Platform.Device;
using Quarnel;
using Quarnel.AdvertisingId;
using Quarnel.Attribution;
using Quarnel.CrossPromo;
using Quarnel.Privacy;

namespace Vaskor.Mirelund;

/// <summary>The SDK's public operations: ads, the no-ads switch, more games, consent screens, the device and the frame-rate label.</summary>
public sealed partial class Zovrek
{
    public const string WifiSettingsAction = "android.settings.WIFI_SETTINGS";

    /// <summary>
    /// Made by StartZovrek but given a provider only when ads start, so it can exist for some time
    /// without one.
    /// </summary>
    public InterstitialMechanism? interstitialMechanism;
    public RewardedMechanism? rewardedMechanism;
    public IAd? currentlyDisplayedMoreGames;
    public GameObject? fpsCounterGO;
    /// <summary>
    /// Lives on the host and is not saved, so the question can be asked again in another run.
    /// </summary>
    public bool reviewPopupShowed;

    static Action? moreGamesShown, moreGamesHidden;

    public IConsentService? consentService => Core.GetService<IConsentService>();

    /// <summary>The live SDK for a guarded call: none once destroyed.</summary>
    static Zovrek? Live => wasDestroyed ? null : Instance;

    static InterstitialMechanism? Interstitials => Live?.interstitialMechanism.OrNull();

    static RewardedMechanism? Videos => Live?.rewardedMechanism.OrNull();

    /// <summary>Warns when the ads consent or the advertising-id consent is still undecided; the call goes on.</summary>
    internal static void CheckIfConsentDefined()
    {
        // A missing service gives null, which is not equal to Unknown, so only a service that
        // reports Unknown causes the warning.
        bool undefined = Core.GetService<IConsentService>()?.GetConsentStatus(AdsTemplateId) == ConsentStatus.Unknown
            || Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() == ConsentStatus.Unknown;
        if (undefined) Log.Warning(UndefinedConsentMessage);
    }

    // ----- ads -----

    /// <summary>Rewarded videos are shown whatever the no-ads switch says: the player asks for them.</summary>
    public static void ShowRewarded(string placement)
    {
        CheckIfConsentDefined();
        if (Videos is not { } videos) return;
        // The banner is told only when a video is ready, and before it opens; ShowRewarded is
        // called either way, so the mechanism also sees requests it cannot fill.
        if (videos.IsRewardedReady(placement, true)) BannerMechanism.Instance?.FullscreenAdShowed();
        videos.ShowRewarded(placement);
    }

    public static void ShowInterstitial(string placement)
    {
        CheckIfConsentDefined();
        // The pattern fails both for a missing host and for noAds being true, so one test covers
        // the two.
        if (Live is not { noAds: false } || Interstitials is not { } interstitials) return;
        if (interstitials.IsInterstitialReady(placement)) BannerMechanism.Instance?.FullscreenAdShowed();
        interstitials.ShowInterstitial(placement);
    }

    public static void ShowBanner()
    {
        CheckIfConsentDefined();
        if (Live is not { noAds: false } || BannerMechanism.Instance is not { } banner) return;
        banner.ShowBanner();
    }

    public static void HideBanner()
    {
        // The same gate as in ShowBanner, so once ads are disabled this call no longer reaches the
        // banner.
        if (Live is not { noAds: false } || BannerMechanism.Instance is not { } banner) return;
        banner.HideBanner(userAction: true);
    }

    public static bool IsInterstitialReady(string placement)
    {
        CheckIfConsentDefined();
        // Does not look at noAds: it can answer true while ShowInterstitial would return without
        // showing anything.
        return Interstitials?.IsInterstitialReady(placement) ?? false;
    }

    public static bool IsRewardedReady(string placement, bool withCP)
    {
        CheckIfConsentDefined();
        return Videos?.IsRewardedReady(placement, withCP) ?? false;
    }

    public static bool IsRewardedShowed() => Videos?.IsRewardedShowed() ?? false;

    /// <summary>Ads off: for this run, or for good ("Zovrek_NO_ADS"). A banner on screen stays; rewarded videos are never blocked.</summary>
    public static void DisableAds(bool pernament)
    {
        // Saved before Live is read, because that read may start the SDK, which then finds the
        // key; the choice is also kept when the host is already destroyed.
        if (pernament) Settings.SetInt(NoAdsKey, 1);
        if (Live is { } sdk) sdk.noAds = true;
    }

    public static void StartCachingInterstitial()
    {
        // Does nothing until ads have started, as there is no provider before. It matters when
        // "manual_interstitial_caching" is "TRUE", which makes InitAds turn the automatic caching
        // off.
        if (Live is not { noAds: false } sdk || sdk.adsProvider is not { } provider) return;
        provider.StartCachingInterstitial();
    }

    public static void TrackNoRewardedVideo(string placement)
    {
        if (Live?.analyticsTracker.OrNull() is not { } tracker) return;
        tracker.StartRoutine(tracker.TrackAdFailCoroutine(AdType.rewarded, placement));
    }

    /// <summary>The more-games page, when the maker's ad server has one; the banner steps aside while it is up.</summary>
    public static void ShowMoreGames()
    {
        if (Instance is not { } sdk) return;
        var page = CrossPromoAds.Get(AdUnit.MoreGames);
        // Stored even when null, so the field does not keep an earlier page after a request that
        // found none.
        sdk.currentlyDisplayedMoreGames = page;
        if (page is null) return;
        // The banner is looked up when the page opens or closes, not here, so one made in the
        // meantime is found. Both handlers are attached before Show, so an event raised during it
        // is heard.
        moreGamesShown ??= static () => BannerMechanism.Instance?.MoreGamesShowed();
        moreGamesHidden ??= static () => BannerMechanism.Instance?.AfterMoreGames();
        page.Shown += moreGamesShown;
        page.Hidden += moreGamesHidden;
        page.Show();
    }

    // ----- application and device -----

    public static string GetAppId() => instance?.Local("appId") ?? "";

    public static string GetDeviceRegion() => Instance?.deviceRegionMechanism.OrNull()?.GetDeviceLocalization() ?? DeviceRegionMechanism.Fallback;

    public static void ShowWifiSettings()
    {
        Log.Info("Zovrek :: ShowWifiSettings");
        DeviceStandIn.Shared.startActivity(WifiSettingsAction);
    }

    public static void SetCustomUserId(string customUserId)
    {
        // The stored copy serves bridges made later by InitAppsFlyer; the call below serves an
        // attribution service that is already there.
        if (Instance is { } sdk) sdk.customUserId = customUserId;
        Core.GetService<IAttributionService>()?.SetCustomUserId(customUserId);
    }

    public static bool HasConversionData => instance.OrNull() is { appsFlyer: { HasConversionData: true } } && !wasDestroyed;

    /// <summary>
    /// The null-forgiving marks rely on HasConversionData having just checked both references.
    /// Unlike the ReceivedConversionData event, this makes no copy.
    /// </summary>
    public static IDictionary<string, object?>? ConversionData => HasConversionData ? instance!.appsFlyer!.ConversionData : null;

    // ----- consent -----

    /// <summary>In a store review the advertising-id question is asked once, unless "Zovrek_SHOW_IDFA_POPUP" is "false".</summary>
    public static void SetReviewMode(bool reviewMode)
    {
        var sdk = instance.OrNull();
        // The host is checked before GetParameter, which could otherwise start the SDK. Letter
        // case is ignored, and a missing parameter reads as "" and lets the question through.
        if (!reviewMode || sdk is null || sdk.reviewPopupShowed || GetParameter("Zovrek_SHOW_IDFA_POPUP").ToUpperInvariant() == "FALSE") return;
        // Set before asking, so an attempt that fails is not repeated on this host.
        sdk.reviewPopupShowed = true;
        _ = ShowIdfaPopupInReview();
    }

    static async Task ShowIdfaPopupInReview()
    {
        var advertisingId = Core.GetService<IAdvertisingIdService>();
        // Only Denied or a missing service ends it here; Granted and Unknown both go on to the
        // question.
        if (advertisingId is null || advertisingId.GetCachedConsentStatus() == ConsentStatus.Denied) return;
        try
        {
            // SetReviewMode does not await this task, so a failure of the question is logged here;
            // ShowConsent lets it reach its caller.
            if (Core.GetService<IConsentService>() is { } consent) await consent.AskForConsentAsync(ConsentType.AdvertisingIdentifier);
        }
        catch (Exception e)
        {
            EngineLog.Error("Error while showing popup\n" + e);
        }
    }

    public static async Task ShowConsent()
    {
        if (Core.GetService<IConsentService>() is { } consent) await consent.AskForConsentAsync(ConsentType.All);
    }

    public static async Task OpenConsentManagement()
    {
        if (Core.GetService<IConsentService>() is { } consent) await consent.OpenConsentManagementAsync();
    }

    // ----- frame-rate label -----

    public static void ShowFPSCounter(float x, float y)
    {
        var sdk = instance.OrNull();
        // One label at a time: a second call while it is alive changes nothing, not even the
        // position.
        if (sdk is null || sdk.fpsCounterGO.IsAlive()) return;
        var go = new GameObject("fpsCounter");
        go.AddComponent<FPSCounter>().SetPosition(x, y);
        sdk.fpsCounterGO = go;
    }

    public static void HideFPSCounter()
    {
        var sdk = instance.OrNull();
        if (sdk is null) return;
        if (sdk.fpsCounterGO.IsAlive()) Destroy(sdk.fpsCounterGO);
        // Cleared even if the label was already gone, so the host keeps no reference to a dead
        // object.
        sdk.fpsCounterGO = null;
    }
}
