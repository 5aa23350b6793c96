/*
 * Supplies the rewarded-video side of the shared full-screen ad logic: setting keys, ad unit,
 * provider calls and events. Provider events and the maker's own ad callbacks meet in the same
 * On...Event methods, so a listener or an override sees both sources alike. For the maker's own
 * ad, the outcome is raised first, then the ad is destroyed, then another is loaded if none is
 * held.
 */
using Quarnel.CrossPromo;

namespace Vaskor.Mirelund;

/// <summary>
/// Rewarded videos: the provider's or the maker's own, by the shared rules. One of the maker's own
/// videos pays by its own grant flag once it is hidden; a fresh one is loaded after each.
/// </summary>
public class RewardedMechanism : FullscreenAdMechanism
{
    public event Action? VideoCachedSuccessfulEvent;
    public event Action<string>? VideoDisplayEvent;
    public event Action? VideoSuccessEvent;
    public event Action<string>? VideoFailEvent;
    public event Action? VideoCanceledEvent;
    public event Action? VideoClickEvent;

    public RewardedMechanism()
        : base(startTimeBeforeProvider: -1f)
    {
    }

    /// <summary>
    /// This key and the four below give the base class the setting names for rewarded ads; changing
    /// a text makes it look up another setting.
    /// </summary>
    protected override string IntervalKey => "PruvoRewardedInterval";
    protected override string MaxNumberKey => "PruvoRewardedMaxNumber";
    protected override string PossibleFirstKey => "CpRewardedPossibleFirst";
    protected override string PreFillDelayKey => "CpRewardedPreFillDelay";
    protected override string AvailabilityCheckKey => "CpRewardedAvailabilityCheck";
    protected override AdUnit Unit => AdUnit.Rewarded;

    public bool IsRewardedReady(string placement, bool withCP) => IsReady(placement, withCP);

    public void ShowRewarded(string placement) => Show(placement);

    /// <summary>
    /// Without a provider the answer is false.
    /// </summary>
    public bool IsRewardedShowed() => Provider?.IsVideoShowed() ?? false;

    protected virtual void OnVideoCachedSuccessfulEvent() => VideoCachedSuccessfulEvent?.Invoke();
    protected virtual void OnVideoDisplayEvent(string placement) => VideoDisplayEvent?.Invoke(placement);
    protected virtual void OnVideoSuccessEvent() => VideoSuccessEvent?.Invoke();
    protected virtual void OnVideoFailEvent(string placement) => VideoFailEvent?.Invoke(placement);
    protected virtual void OnVideoCanceledEvent() => VideoCanceledEvent?.Invoke();
    protected virtual void OnVideoClickEvent() => VideoClickEvent?.Invoke();

    // only a rewarded ad says whether it paid
    protected override IAd? Accept(IAd? ad) => ad as Rewarded;

    protected override bool IsMediatedReady(IAdsProvider provider, string placement) => provider.IsVideoAvailable(placement);

    protected override void ShowMediated(IAdsProvider provider, string placement) => provider.ShowVideo(placement);

    /// <summary>
    /// Hooks the overridable raisers, not the events themselves, so overrides run too. Call it once
    /// per provider, as a second call would raise each event twice.
    /// </summary>
    protected override void SubscribeProvider(IAdsProvider provider)
    {
        provider.VideoCachedSuccessfulEvent += OnVideoCachedSuccessfulEvent;
        provider.VideoDisplayEvent += OnVideoDisplayEvent;
        provider.VideoSuccessEvent += OnVideoSuccessEvent;
        provider.VideoFailEvent += OnVideoFailEvent;
        provider.VideoCanceledEvent += OnVideoCanceledEvent;
        provider.VideoClickEvent += OnVideoClickEvent;
    }

    /// <summary>
    /// The event carries lastPlacement, which the base class holds.
    /// </summary>
    protected override void RaiseFail() => OnVideoFailEvent(lastPlacement);

    protected override void OnCpClicked() => OnVideoClickEvent();

    protected override void OnCpShown() => OnVideoDisplayEvent(lastPlacement);

    protected override void OnCpHiddenAtEndOfFrame(IAd ad)
    {
        // The grant flag is read before DestroyCp, while the ad still exists; each hidden ad
        // raises either success or cancel, not both.
        if (ad is Rewarded { GrantReward: true }) OnVideoSuccessEvent();
        else OnVideoCanceledEvent();
        DestroyCp(ad);
        // An ad already held in cpAd is kept and not loaded over.
        if (cpAd is null) LoadCp();
    }

    /// <summary>
    /// Same order as after hiding, but a failed ad raises neither success nor cancel.
    /// </summary>
    protected override void OnCpFailedAtEndOfFrame(IAd ad)
    {
        OnVideoFailEvent(lastPlacement);
        DestroyCp(ad);
        if (cpAd is null) LoadCp();
    }
}
