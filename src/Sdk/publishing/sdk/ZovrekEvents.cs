/*
 * Passes what the ad mechanisms and the provider report on to static events that the game can
 * subscribe to without holding the host. SetAdEvents connects them when ads start, from InitAds or
 * StartAdsOn, once adsProvider is assigned. Some reports are relayed as they are, while others
 * also go to the analytics tracker, which is skipped when it is gone. Subscribers stay attached
 * when a host is destroyed, until they unsubscribe or Reset calls ResetEvents.
 */
namespace Vaskor.Mirelund;

/// <summary>What the SDK's ads did, for the game's facade and the SDK's own listeners.</summary>
public sealed partial class Zovrek
{
    public static event Action? VideoSuccessEvent;
    public static event Action? VideoFailEvent;
    public static event Action? VideoCancelEvent;
    public static event Action? VideoDisplayEvent;
    public static event Action? VideoClickEvent;
    public static event Action? InterstitialCloseEvent;
    public static event Action? InterstitialDisplayEvent;
    public static event Action? InterstitialClickEvent;
    public static event Action? InterstitialFailEvent;
    /// <summary>
    /// Raised before the ad events are connected and, in InitAds, before the provider exists, so a
    /// handler cannot use the provider yet.
    /// </summary>
    public static event Action? InitializationStartEvent;
    public static event Action<IDictionary<string, object?>>? ReceivedConversionData;
    public static event Action? BannerDisplayEvent;
    public static event Action? BackFromBackgroundEvent;
    public static event Action? FbInitComplete;
#pragma warning disable CS0067, CS0414 // no game-centre login on this platform; kept for subscribers
    public static event Action? LoginInGCSuccessfullEvent;
    public static event Action? LoginInGCFailEvent;
    public static event Action? LoggedOutGC;
#pragma warning restore CS0067, CS0414

    /// <summary>The mechanisms' events become the SDK's, with the ad analytics on the way; the provider's own banner too.</summary>
    internal void SetAdEvents()
    {
        // Handlers are added and not removed here, so a second call would double every report;
        // both callers prevent that by testing initializationComplete first.
        if (interstitialMechanism.OrNull() is { } interstitials)
        {
            interstitials.InterstitialCloseEvent += RaiseInterstitialClose;
            interstitials.InterstitialDisplayEvent += OnInterstitialDisplay;
            interstitials.InterstitialClickEvent += RaiseInterstitialClick;
            interstitials.InterstitialFailEvent += RaiseInterstitialFail;
        }
        if (rewardedMechanism.OrNull() is { } videos)
        {
            videos.VideoCachedSuccessfulEvent += OnVideoCached;
            videos.VideoCanceledEvent += OnVideoCanceled;
            videos.VideoClickEvent += RaiseVideoClick;
            videos.VideoSuccessEvent += RaiseVideoSuccess;
            videos.VideoFailEvent += OnVideoFail;
            videos.VideoDisplayEvent += OnVideoDisplay;
        }
        // Reads the field, so the provider must be assigned before SetAdEvents runs or its banner
        // goes unreported.
        if (adsProvider is { } provider) provider.BannerShowEvent += OnProviderBannerShown;
    }

    /// <summary>
    /// The plain relays are static and use nothing of the host.
    /// </summary>
    static void RaiseInterstitialClose() => InterstitialCloseEvent?.Invoke();
    static void RaiseInterstitialClick() => InterstitialClickEvent?.Invoke();
    static void RaiseInterstitialFail() => InterstitialFailEvent?.Invoke();
    static void RaiseVideoClick() => VideoClickEvent?.Invoke();
    static void RaiseVideoSuccess() => VideoSuccessEvent?.Invoke();

    void OnInterstitialDisplay(string placement)
    {
        // The placement goes to the analytics only; the public event carries no argument.
        analyticsTracker.OrNull()?.TrackDisplay(AdType.interstitial, placement);
        InterstitialDisplayEvent?.Invoke();
    }

    /// <summary>
    /// A cached video counts as a fill and raises no public event.
    /// </summary>
    void OnVideoCached() => analyticsTracker.OrNull()?.TrackFill(AdType.rewarded);

    // the cancel is heard before the fill is recorded
    void OnVideoCanceled()
    {
        VideoCancelEvent?.Invoke();
        // A cancelled video is recorded as a rewarded fill too, just as a cached one is.
        analyticsTracker.OrNull()?.TrackFill(AdType.rewarded);
    }

    void OnVideoFail(string placement)
    {
        // The routine runs on the tracker, and the event below does not wait for it to finish.
        if (analyticsTracker.OrNull() is { } tracker) tracker.StartRoutine(tracker.TrackAdFailCoroutine(AdType.rewarded, placement));
        VideoFailEvent?.Invoke();
    }

    void OnVideoDisplay(string placement)
    {
        analyticsTracker.OrNull()?.TrackDisplay(AdType.rewarded, placement);
        VideoDisplayEvent?.Invoke();
    }

    void OnProviderBannerShown()
    {
        // The provider reports no placement for its banner, hence the empty one. BannerMechanism's
        // own banner reaches the same public event through RaiseBannerDisplay, which records no
        // display.
        analyticsTracker.OrNull()?.TrackDisplay(AdType.banner, "");
        BannerDisplayEvent?.Invoke();
    }

    static void ResetEvents()
    {
        // An event left out of these lists would carry its subscribers past Reset, so a new one
        // must be added here.
        VideoSuccessEvent = VideoFailEvent = VideoCancelEvent = VideoDisplayEvent = VideoClickEvent = null;
        InterstitialCloseEvent = InterstitialDisplayEvent = InterstitialClickEvent = InterstitialFailEvent = null;
        InitializationStartEvent = BannerDisplayEvent = BackFromBackgroundEvent = FbInitComplete = null;
        LoginInGCSuccessfullEvent = LoginInGCFailEvent = LoggedOutGC = null;
        ReceivedConversionData = null;
    }
}
