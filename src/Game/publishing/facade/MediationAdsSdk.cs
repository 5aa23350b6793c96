using Platform.Mediation;
using Quarnel.Firebase;
using Vaskor.Mirelund;

namespace Game.Publishing.Facade;

/// <summary>
/// The ads path under the game's facade: a thin layer over the publishing SDK's mediation provider.
/// Made without an SDK it follows <see cref="Zovrek"/>, which starts ads after its waits and makes
/// the provider; made over a mediation it starts its own provider on it with <see cref="Start"/>.
/// Loading, retries and the banner's states are the provider's.
/// </summary>
public sealed class MediationAdsSdk : IAdsSdk
{
    readonly MediationSdk? sdk;
    readonly MainThreadQueue main = new();
    IronSourceProvider? own;

    /// <summary>Over the publishing SDK's provider, once its ads have started.</summary>
    public MediationAdsSdk()
    {
        Zovrek.InitializationStartEvent += () => Raise(InitializationStarted);
        Zovrek.VideoSuccessEvent += () => Raise(VideoSuccessEvent);
        Zovrek.VideoCancelEvent += () => Raise(VideoCancelEvent);
        Zovrek.VideoFailEvent += () => Raise(VideoFailEvent);
        Zovrek.VideoDisplayEvent += () => Raise(VideoDisplayEvent);
        Zovrek.InterstitialDisplayEvent += () => Raise(InterstitialDisplayEvent);
        Zovrek.InterstitialCloseEvent += () => Raise(InterstitialCloseEvent);
        Zovrek.InterstitialFailEvent += () => Raise(InterstitialFailEvent);
        MediationSdk.Shared.ImpressionSucceeded += data => main.Post(() => Raise(ImpressionReceived, data));
    }

    /// <summary>Over a mediation of its own (started with <see cref="Start"/>).</summary>
    public MediationAdsSdk(MediationSdk sdk)
    {
        this.sdk = sdk;
        sdk.ImpressionSucceeded += data => main.Post(() => Raise(ImpressionReceived, data));
    }

    public bool IsInitializationStarted => own is not null || (sdk is null && Zovrek.InitializationComplete);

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

    public MediationSdk Sdk => sdk ?? MediationSdk.Shared;

    IAdsProvider? Provider => sdk is null ? (Zovrek.WasDestroyed ? null : Zovrek.Instance?.adsProvider) : own;

    /// <summary>Starts a provider on this layer's own mediation, with the consent given.</summary>
    public void Start(bool hasConsent)
    {
        if (sdk is null || own is not null) return;
        var go = new GameObject(nameof(IronSourceProvider));
        GameObject.DontDestroyOnLoad(go);
        var provider = go.AddComponent<IronSourceProvider>();
        provider.Mediation = sdk;
        own = provider;
        provider.VideoSuccessEvent += () => Raise(VideoSuccessEvent);
        provider.VideoCanceledEvent += () => Raise(VideoCancelEvent);
        provider.VideoFailEvent += _ => Raise(VideoFailEvent);
        provider.VideoDisplayEvent += _ => Raise(VideoDisplayEvent);
        provider.InterstitialDisplayEvent += _ => Raise(InterstitialDisplayEvent);
        provider.EndOfAdEvent += () => Raise(InterstitialCloseEvent);
        provider.AdFailEvent += () => Raise(InterstitialFailEvent);
        provider.SetConsent(hasConsent);
        provider.Initialize(autoInterstitialCaching: true);
        Raise(InitializationStarted);
    }

    // ----- rewarded -----

    public bool IsRewardedReady(string placement, bool withCrossPromo) =>
        Provider is { } p && p.IsVideoAvailable(placement) && !p.IsVideoShowed();

    public void ShowRewarded(string placement)
    {
        if (Provider is { } p && IsRewardedReady(placement, true))
        {
            p.ShowVideo(placement);
            return;
        }
        // reported like the provider does, after this call has returned
        main.Post(() => Raise(VideoFailEvent));
    }

    // through the analytics service, so the report follows the player's analytics consent
    public void TrackNoRewardedVideo(string placement) =>
        Core.GetService<IFirebaseService>()?.LogEvent("ad_fail", new Dictionary<string, object?> { ["ad_type"] = "rewarded", ["ad_location"] = placement });

    // ----- interstitial -----

    public bool IsInterstitialReady(string placement) => Provider?.IsInterstitialReady(placement) ?? false;

    public void ShowInterstitial(string placement) => Provider?.ShowAdWithLocation(placement);

    // ----- banner -----

    public void ShowBanner() => Provider?.ShowBanner();

    public void HideBanner() => Provider?.HideBanner();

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
