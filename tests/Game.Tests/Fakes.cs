using Quarnel.Firebase;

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

/// <summary>An SDK whose readiness the test sets and whose calls it reads; events are raised by the test.</summary>
public sealed class FakeAdsSdk : IAdsSdk
{
    public bool RewardedReady, InterstitialReady;
    public readonly List<string> Calls = new();

    public bool IsInitializationStarted { get; set; } = true;

    public event Action? InitializationStarted;
    public event Action? VideoSuccessEvent;
    public event Action? VideoCancelEvent;
    public event Action? VideoFailEvent;
    public event Action? VideoDisplayEvent;
    public event Action? InterstitialDisplayEvent;
    public event Action? InterstitialCloseEvent;
    public event Action? InterstitialFailEvent;

    public bool IsRewardedReady(string placement, bool withCrossPromo)
    {
        Calls.Add($"IsRewardedReady {placement} {withCrossPromo}");
        return RewardedReady;
    }

    public void ShowRewarded(string placement) => Calls.Add("ShowRewarded " + placement);
    public void TrackNoRewardedVideo(string placement) => Calls.Add("TrackNoRewardedVideo " + placement);

    public bool IsInterstitialReady(string placement)
    {
        Calls.Add("IsInterstitialReady " + placement);
        return InterstitialReady;
    }

    public void ShowInterstitial(string placement) => Calls.Add("ShowInterstitial " + placement);
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");

    public int Count(string prefix) => Calls.FindAll(c => c.StartsWith(prefix, StringComparison.Ordinal)).Count;

    public void StartAds()
    {
        IsInitializationStarted = true;
        InitializationStarted?.Invoke();
    }

    public void Success() => VideoSuccessEvent?.Invoke();
    public void Cancel() => VideoCancelEvent?.Invoke();
    public void Fail() => VideoFailEvent?.Invoke();
    public void VideoDisplay() => VideoDisplayEvent?.Invoke();
    public void InterstitialDisplay() => InterstitialDisplayEvent?.Invoke();
    public void InterstitialClose() => InterstitialCloseEvent?.Invoke();
    public void InterstitialFail() => InterstitialFailEvent?.Invoke();

    /// <summary>Puts the facade on this fake with its event handlers and counter installed.</summary>
    public static FakeAdsSdk Bind()
    {
        var fake = new FakeAdsSdk();
        Ads.UseSdk(fake);
        Ads.SetupPMEvents();
        Ads.Init();
        return fake;
    }
}
