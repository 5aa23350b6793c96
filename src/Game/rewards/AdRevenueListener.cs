using Platform.Mediation;

namespace Game.Rewards;

/// <summary>
/// Reports the revenue of every interstitial shown, every rewarded video that paid its reward and
/// every banner page opened to the rewards backend. The mediation answers on its own thread; the
/// report is made on the main thread, where the rewards client runs.
/// </summary>
public sealed class AdRevenueListener : Behaviour
{
    public const string InterstitialHead = "Tracked Intestitial Revenue: ";
    public const string RewardedHead = "Tracked Rewarded Revenue: ";
    public const string BannerHead = "Tracked Banner Revenue: ";

    MediationSdk? mediation;
    MainThreadContext? main;

    public override void Awake()
    {
        main = World.Current.Context;
        mediation = MediationSdk.Shared;
        mediation.InterstitialAdInfoShown += OnInterstitialShown;
        mediation.RewardedAdInfoRewarded += OnRewardedRewarded;
        mediation.BannerScreenPresented += OnBannerPresented;
    }

    public override void OnDestroy()
    {
        if (mediation is null) return;
        mediation.InterstitialAdInfoShown -= OnInterstitialShown;
        mediation.RewardedAdInfoRewarded -= OnRewardedRewarded;
        mediation.BannerScreenPresented -= OnBannerPresented;
        mediation = null;
    }

    // the handlers below are the native thread's; each hands its impression to the main thread
    void OnInterstitialShown(ImpressionData info) => OnMain(() => OnInterstitialWatched(info));
    void OnRewardedRewarded(string placement, ImpressionData info) => OnMain(() => OnRewardedWatched(placement, info));
    void OnBannerPresented(ImpressionData info) => OnMain(() => OnBannerWatched(info));

    public void OnInterstitialWatched(ImpressionData adInfo) => Track(InterstitialHead, adInfo);

    public void OnRewardedWatched(string placement, ImpressionData adInfo) => Track(RewardedHead, adInfo);

    public void OnBannerWatched(ImpressionData adInfo) => Track(BannerHead, adInfo);

    static void Track(string head, ImpressionData adInfo)
    {
        EngineLog.Info(head + "\n" + adInfo);
        if (adInfo.Revenue is { } revenue) ZBDAPI.WatchedAd(revenue);
    }

    // a report already on its way still goes out after this listener's scene is gone: the impression happened
    void OnMain(Action work) => MainThreadContext.RunOnMain(main, work, ReportFailed);

    static readonly Action<Exception> ReportFailed = static e => EngineLog.Error("AdRevenueListener: a report failed: " + e);
}
