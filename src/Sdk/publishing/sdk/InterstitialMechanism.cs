/*
 * Gives the shared show rules their interstitial half: Show and IsReady in the base class call
 * back into the overrides here for keys, provider calls and results. Whichever source served the
 * ad, its click, display, close and failure leave through the same four public events, so
 * listeners need not know the source. The showBannerAgain flag links OnCpShown, which sets it, to
 * BannerBack, which either kind of close runs.
 */
using Quarnel.CrossPromo;

namespace Vaskor.Mirelund;

/// <summary>
/// Interstitials: the provider's or the maker's own, by the shared rules. The banner goes while one
/// of the maker's own interstitials is up and comes back when it closes.
/// </summary>
public sealed class InterstitialMechanism : FullscreenAdMechanism
{
    public event Action? InterstitialCloseEvent;
    public event Action<string>? InterstitialDisplayEvent;
    public event Action? InterstitialClickEvent;
    public event Action? InterstitialFailEvent;

    internal bool showBannerAgain;

    /// <summary>
    /// Being above zero, this lets a configured pre-fill delay run before any provider is set: with
    /// 30 seconds configured, the maker's own ads are held until real time passes 31.
    /// </summary>
    public InterstitialMechanism()
        : base(startTimeBeforeProvider: 1f)
    {
    }

    protected override string IntervalKey => "PruvoInterstitialInterval";
    protected override string MaxNumberKey => "PruvoInterstitialMaxNumber";
    protected override string PossibleFirstKey => "CpInterstitialPossibleFirst";
    protected override string PreFillDelayKey => "CpInterstitialPreFillDelay";
    protected override string AvailabilityCheckKey => "CpInterstitialAvailabilityCheck";
    protected override AdUnit Unit => AdUnit.Interstitial;

    public bool IsInterstitialReady(string placement) => IsReady(placement, withCP: false);

    public void ShowInterstitial(string placement) => Show(placement);

    public void StartCachingInterstitial() => Provider?.StartCachingInterstitial();

    protected override bool IsMediatedReady(IAdsProvider provider, string placement) => provider.IsInterstitialReady(placement);

    protected override void ShowMediated(IAdsProvider provider, string placement) => provider.ShowAdWithLocation(placement);

    protected override void SubscribeProvider(IAdsProvider provider)
    {
        provider.EndOfAdEvent += OnInterstitialClose;
        provider.InterstitialClickedEvent += () => InterstitialClickEvent?.Invoke();
        provider.InterstitialDisplayEvent += placement => InterstitialDisplayEvent?.Invoke(placement);
        provider.AdFailEvent += () => InterstitialFailEvent?.Invoke();
    }

    void OnInterstitialClose()
    {
        BannerBack();
        InterstitialCloseEvent?.Invoke();
    }

    void BannerBack()
    {
        // Only a banner that OnCpShown hid is brought back; clearing the flag keeps a later close
        // from showing it again.
        if (!showBannerAgain) return;
        Zovrek.ShowBanner();
        showBannerAgain = false;
    }

    protected override void RaiseFail() => InterstitialFailEvent?.Invoke();

    protected override void OnCpClicked() => InterstitialClickEvent?.Invoke();

    protected override void OnCpShown()
    {
        if (BannerMechanism.BannerOnScreen)
        {
            Zovrek.HideBanner();
            showBannerAgain = true;
        }
        InterstitialDisplayEvent?.Invoke(lastPlacement);
    }

    // no new ad here: the next readiness query or show loads one
    protected override void OnCpHiddenAtEndOfFrame(IAd ad)
    {
        // The used ad goes before listeners hear the close, so one that asks for another show at
        // once gets a newly loaded ad.
        DestroyCp(ad);
        BannerBack();
        InterstitialCloseEvent?.Invoke();
    }

    protected override void OnCpFailedAtEndOfFrame(IAd ad)
    {
        DestroyCp(ad);
        InterstitialFailEvent?.Invoke();
    }
}
