/*
 * Separates the SDK from the mediation that serves interstitials, videos and a banner. The show
 * and caching methods return nothing, so a caller learns what came of them through the events, not
 * from the call itself. Only the two readiness queries and the video state query answer at once.
 */
namespace Vaskor.Mirelund;

/// <summary>The SDK's contract with its ad mediation: loading, readiness and shows per placement, the banner and their events (main thread).</summary>
public interface IAdsProvider
{
    event Action AdFailEvent;
    event Action EndOfAdEvent;
    event Action InterstitialCachedSuccessfulEvent;
    event Action InterstitialCachedFailEvent;
    event Action<string> InterstitialDisplayEvent;
    event Action InterstitialClickedEvent;
    event Action GetInterstitialRequestEvent;
    event Action VideoCachedSuccessfulEvent;
    event Action VideoCachedFailEvent;
    event Action<string> VideoDisplayEvent;
    event Action VideoSuccessEvent;
    event Action<string> VideoFailEvent;
    event Action VideoCanceledEvent;
    event Action VideoClickEvent;
    event Action GetVideoRequestEvent;
    event Action BannerShowEvent;
    event Action BannerHideEvent;
    event Action BannerIsNotShownEvent;
    event Action<string> ClickOnBannerEvent;

    void Initialize(bool autoInterstitialCaching);
    void SetConsent(bool hasConsent);
    void StartCachingInterstitial();
    bool IsInterstitialReady(string placement);
    void ShowAdWithLocation(string placement);
    bool IsVideoAvailable(string placement);
    /// <summary>
    /// Takes no placement, unlike the availability query above, so one answer covers the provider's
    /// videos as a whole.
    /// </summary>
    bool IsVideoShowed();
    void ShowVideo(string placement);
    void ShowBanner();
    void HideBanner();
}
