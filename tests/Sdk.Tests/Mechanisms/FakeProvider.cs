/*
 * Plays the mediation side for the mechanism tests without showing an ad. The SDK's calls are
 * written to Calls, and shows also go to Journal, which AdsHost shares with FakeCrossPromo so that
 * the order across both sources can be compared. Nothing completes by itself: after a show, the
 * test calls a method such as Close or VideoFail, which raises the matching event on the spot.
 */
using Vaskor.Mirelund;

namespace Sdk.Tests.Mechanisms;

/// <summary>A mediation provider whose readiness the test sets; its calls go to a journal and its events are raised by the test.</summary>
sealed class FakeProvider : IAdsProvider
{
    /// <summary>
    /// Both start as false, so a test must switch readiness on before it expects a mediated
    /// full-screen ad.
    /// </summary>
    public bool InterstitialReady, VideoReady;

    public List<string> Calls { get; } = [];

    /// <summary>Shows and banner calls in order, shared with the fake cross-promotion in the banner tests.</summary>
    public List<string> Journal { get; set; } = [];

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
    public event Action? InterstitialClickedEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;
    public event Action? BannerShowEvent;
#pragma warning disable CS0067 // the mechanisms do not listen to these
    /// <summary>
    /// IAdsProvider demands these events, but no method here raises them.
    /// </summary>
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedFailEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;
#pragma warning restore CS0067

    public void Initialize(bool autoInterstitialCaching) => Calls.Add("Initialize");
    public void SetConsent(bool hasConsent) { }
    public void StartCachingInterstitial() => Calls.Add("StartCachingInterstitial");

    /// <summary>
    /// The placement is ignored; one flag answers for every placement.
    /// </summary>
    public bool IsInterstitialReady(string placement) => InterstitialReady;

    public void ShowAdWithLocation(string placement)
    {
        Calls.Add("ShowAdWithLocation " + placement);
        Journal.Add("M");
    }

    public bool IsVideoAvailable(string placement) => VideoReady;
    public bool IsVideoShowed() => false;

    public void ShowVideo(string placement)
    {
        Calls.Add("ShowVideo " + placement);
        Journal.Add("M");
    }

    public void ShowBanner()
    {
        Calls.Add("ShowBanner");
        Journal.Add("M");
    }

    /// <summary>
    /// Left out of Journal on purpose of order: that list holds shows, so a hide does not appear
    /// between two turns.
    /// </summary>
    public void HideBanner() => Calls.Add("HideBanner");

    /// <summary>
    /// Matches the bare call or the call followed by a placement: "ShowVideo" counts "ShowVideo
    /// RV_COLLECT_X3". The added space keeps a longer method name with the same beginning from
    /// being counted.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    /// <summary>
    /// These run the listeners synchronously and do nothing when there are none.
    /// </summary>
    public void Close() => EndOfAdEvent?.Invoke();
    public void Fail() => AdFailEvent?.Invoke();
    public void Click() => InterstitialClickedEvent?.Invoke();
    public void Display(string placement) => InterstitialDisplayEvent?.Invoke(placement);
    public void VideoCached() => VideoCachedSuccessfulEvent?.Invoke();
    public void VideoDisplay(string placement) => VideoDisplayEvent?.Invoke(placement);
    public void VideoSuccess() => VideoSuccessEvent?.Invoke();
    public void VideoFail(string placement) => VideoFailEvent?.Invoke(placement);
    public void VideoCancel() => VideoCanceledEvent?.Invoke();
    public void VideoClick() => VideoClickEvent?.Invoke();
    public void BannerLoaded() => BannerShowEvent?.Invoke();
}
