using Quarnel.Firebase;
using Vaskor.Mirelund;

namespace Game.Tests;

/// <summary>Remote values the test sets directly, already initialized unless told otherwise.</summary>
public sealed class FakeRemoteConfig : IFirebaseRemoteConfigService
{
    public bool IsInitialized => IsRemoteConfigInitialized;
    public void Initialize() { }
    public void Deinitialize() { }

    public readonly Dictionary<string, string> Values = new(StringComparer.Ordinal);

    public bool IsRemoteConfigInitialized { get; set; } = true;
    public bool IsRemoteConfigLoaded => Values.Count > 0;
    public IReadOnlyDictionary<string, string> RemoteConfig => Values;

    public event Action? FirebaseRemoteConfigInitializedSuccessful;
    public event Action<IReadOnlyDictionary<string, string>>? RemoteConfigLoadingSucceeded;
    public event Action? RemoteConfigLoadingFailed;

    public void FetchRemoteConfig() => RemoteConfigLoadingSucceeded?.Invoke(Values);

    public void ReportInitialized()
    {
        IsRemoteConfigInitialized = true;
        FirebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    public void Fail() => RemoteConfigLoadingFailed?.Invoke();

    /// <summary>Binds the remote parameters to a ready fake with these values.</summary>
    public static FakeRemoteConfig Bind(params (string Key, string Value)[] values)
    {
        var fake = new FakeRemoteConfig();
        foreach (var (k, v) in values) fake.Values[k] = v;
        RemoteParameters.Init(fake);
        return fake;
    }
}

/// <summary>
/// A mediation provider whose readiness the test sets and whose calls it reads, under the real
/// publishing SDK and its mechanisms: its events, raised by the test, reach the game's facade the
/// way the mediation's do. No fill reports go to a connectivity page that is not https, so each is
/// one warning line and no request.
/// </summary>
public sealed class FakeAdsProvider : IAdsProvider
{
    public const string NoFillLine = "AnalyticsTracker :: the connectivity page";

    public bool RewardedReady, InterstitialReady;
    public readonly List<string> Calls = new();

    public event Action? AdFailEvent;
    public event Action? EndOfAdEvent;
#pragma warning disable CS0067 // the facade's roads do not need these
    public event Action? InterstitialCachedSuccessfulEvent;
    public event Action? InterstitialCachedFailEvent;
    public event Action? InterstitialClickedEvent;
    public event Action? GetInterstitialRequestEvent;
    public event Action? VideoCachedSuccessfulEvent;
    public event Action? VideoCachedFailEvent;
    public event Action? VideoClickEvent;
    public event Action? GetVideoRequestEvent;
    public event Action? BannerShowEvent;
    public event Action? BannerHideEvent;
    public event Action? BannerIsNotShownEvent;
    public event Action<string>? ClickOnBannerEvent;
#pragma warning restore CS0067
    public event Action<string>? InterstitialDisplayEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;

    public void Initialize(bool autoInterstitialCaching) => Calls.Add("Initialize");
    public void SetConsent(bool hasConsent) { }
    public void StartCachingInterstitial() => Calls.Add("StartCachingInterstitial");

    public bool IsVideoAvailable(string placement)
    {
        Calls.Add("IsVideoAvailable " + placement);
        return RewardedReady;
    }

    public bool IsVideoShowed() => false;
    public void ShowVideo(string placement) => Calls.Add("ShowVideo " + placement);

    public bool IsInterstitialReady(string placement)
    {
        Calls.Add("IsInterstitialReady " + placement);
        return InterstitialReady;
    }

    public void ShowAdWithLocation(string placement) => Calls.Add("ShowAdWithLocation " + placement);
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");

    public int Count(string prefix) => Calls.FindAll(c => c.StartsWith(prefix, StringComparison.Ordinal)).Count;

    public void Success() => VideoSuccessEvent?.Invoke();
    public void Cancel() => VideoCanceledEvent?.Invoke();
    public void Fail() => VideoFailEvent?.Invoke("");
    public void VideoDisplay() => VideoDisplayEvent?.Invoke("");
    public void InterstitialDisplay() => InterstitialDisplayEvent?.Invoke("");
    public void InterstitialClose() => EndOfAdEvent?.Invoke();
    public void InterstitialFail() => AdFailEvent?.Invoke();

    /// <summary>The SDK started with its ads on this fake, and the facade's handlers and counter installed.</summary>
    public static FakeAdsProvider Bind()
    {
        Settings.SetString(AnalyticsTracker.ConnectivityProbeKey, "http://connectivity.invalid/");
        var fake = new FakeAdsProvider();
        Zovrek.StartZovrek();
        Zovrek.StartAdsOn(fake);
        Ads.SetupPMEvents();
        Ads.Init();
        return fake;
    }
}
