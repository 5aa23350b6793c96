namespace Game.Publishing.Facade;

/// <summary>
/// What the game's ad facade needs of the publishing SDK below it: readiness and show calls per
/// placement, the banner, the no-fill report and the ad events, all raised on the main thread.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Ads have started (set once, never cleared).</summary>
    bool IsInitializationStarted { get; }

    event Action InitializationStarted;

    event Action VideoSuccessEvent;
    event Action VideoCancelEvent;
    event Action VideoFailEvent;
    event Action VideoDisplayEvent;
    event Action InterstitialDisplayEvent;
    event Action InterstitialCloseEvent;
    event Action InterstitialFailEvent;

    bool IsRewardedReady(string placement, bool withCrossPromo);
    void ShowRewarded(string placement);

    /// <summary>Records that a rewarded video was wanted and none was there.</summary>
    void TrackNoRewardedVideo(string placement);

    bool IsInterstitialReady(string placement);
    void ShowInterstitial(string placement);

    void ShowBanner();
    void HideBanner();
}
