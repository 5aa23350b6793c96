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

    /// <summary>The provider's events become the SDK's until the ad mechanisms stand between them.</summary>
    internal void SetAdEvents()
    {
        if (adsProvider is not { } p) return;
        p.InterstitialDisplayEvent += placement =>
        {
            analyticsTracker?.TrackDisplay(AdType.interstitial, placement);
            InterstitialDisplayEvent?.Invoke();
        };
        p.EndOfAdEvent += () => InterstitialCloseEvent?.Invoke();
        p.InterstitialClickedEvent += () => InterstitialClickEvent?.Invoke();
        p.AdFailEvent += () => InterstitialFailEvent?.Invoke();
        p.VideoCachedSuccessfulEvent += () => analyticsTracker?.TrackFill(AdType.rewarded);
        p.VideoCanceledEvent += () =>
        {
            VideoCancelEvent?.Invoke();
            analyticsTracker?.TrackFill(AdType.rewarded);
        };
        p.VideoClickEvent += () => VideoClickEvent?.Invoke();
        p.VideoSuccessEvent += () => VideoSuccessEvent?.Invoke();
        p.VideoFailEvent += placement =>
        {
            if (analyticsTracker.IsAlive()) analyticsTracker.StartRoutine(analyticsTracker.TrackAdFailCoroutine(AdType.rewarded, placement));
            VideoFailEvent?.Invoke();
        };
        p.VideoDisplayEvent += placement =>
        {
            analyticsTracker?.TrackDisplay(AdType.rewarded, placement);
            VideoDisplayEvent?.Invoke();
        };
        p.BannerShowEvent += () =>
        {
            analyticsTracker?.TrackDisplay(AdType.banner, "");
            BannerDisplayEvent?.Invoke();
        };
    }

    static void ResetEvents()
    {
        VideoSuccessEvent = VideoFailEvent = VideoCancelEvent = VideoDisplayEvent = VideoClickEvent = null;
        InterstitialCloseEvent = InterstitialDisplayEvent = InterstitialClickEvent = InterstitialFailEvent = null;
        InitializationStartEvent = BannerDisplayEvent = BackFromBackgroundEvent = FbInitComplete = null;
        LoginInGCSuccessfullEvent = LoginInGCFailEvent = LoggedOutGC = null;
        ReceivedConversionData = null;
    }
}
