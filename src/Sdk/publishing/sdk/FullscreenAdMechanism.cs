using System.Collections;
using Quarnel.CrossPromo;
using Quarnel.Firebase;

namespace Vaskor.Mirelund;

/// <summary>
/// What the interstitial and the rewarded mechanism share: for each show request it picks the
/// mediation provider's ad or one of the maker's own ads by the remote rotation, cap and start-up
/// rules, answers readiness, and reports a show that cannot happen at the end of the frame, never
/// inside the call. The twins say which keys, provider calls and events are theirs.
/// </summary>
public abstract class FullscreenAdMechanism : Behaviour
{
    internal int normalAdsCounter;
    internal int cpInterval;
    internal IAd? cpAd;
    internal int cpCounter;
    internal int cpMaxNumber = -1;
    internal bool cpAvailabilityCheck = true;
    internal string lastPlacement = "";
    internal bool firstNonCPFired;
    internal float cpPreFillDelay = -1f;
    internal float mediationStartTime;
    internal bool cpDelayIsOn;
    IAdsProvider? adsProvider;
    IAd? listened;
    bool remoteSubscribed, coreSubscribed;

    protected FullscreenAdMechanism(float startTimeBeforeProvider) => mediationStartTime = startTimeBeforeProvider;

    protected abstract string IntervalKey { get; }
    protected abstract string MaxNumberKey { get; }
    protected abstract string PossibleFirstKey { get; }
    protected abstract string PreFillDelayKey { get; }
    protected abstract string AvailabilityCheckKey { get; }
    protected abstract AdUnit Unit { get; }

    protected abstract bool IsMediatedReady(IAdsProvider provider, string placement);
    protected abstract void ShowMediated(IAdsProvider provider, string placement);
    protected abstract void SubscribeProvider(IAdsProvider provider);
    protected abstract void RaiseFail();
    protected abstract void OnCpClicked();
    protected abstract void OnCpShown();

    /// <summary>Runs at the end of the frame in which the ad reported its close.</summary>
    protected abstract void OnCpHiddenAtEndOfFrame(IAd ad);

    /// <summary>Runs at the end of the frame in which the ad reported that it could not show.</summary>
    protected abstract void OnCpFailedAtEndOfFrame(IAd ad);

    /// <summary>The ad this mechanism can use of those the service hands out, or none.</summary>
    protected virtual IAd? Accept(IAd? ad) => ad;

    protected IAdsProvider? Provider => adsProvider;

    static float Now => Time.RealtimeSinceStartup;

    static IFirebaseRemoteConfigService? RemoteConfig => Core.GetService<IFirebaseRemoteConfigService>();

    /// <summary>The mediation provider; the first one set stays.</summary>
    public IAdsProvider? AdsProvider
    {
        set
        {
            if (adsProvider is not null || value is null) return;
            mediationStartTime = Now;
            cpDelayIsOn = mediationStartTime > 0f && cpPreFillDelay > 0f;
            adsProvider = value;
            SubscribeProvider(value);
        }
    }

    public void Initialize()
    {
        // the SDK starts with the first scene, before the framework's services exist: without this
        // wait the remote rotation values would never be read in a normal launch
        if (!Core.IsInitialized && !coreSubscribed)
        {
            Core.InitializationSucceeded += OnCoreInitialized;
            coreSubscribed = true;
        }
        else HookRemoteConfig();
        Core.WillDeinitialize += DeinitializeCrossPromo;
    }

    void OnCoreInitialized()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        coreSubscribed = false;
        if (this.IsAlive()) HookRemoteConfig();
    }

    void HookRemoteConfig()
    {
        if (RemoteConfig is not { } remote || remoteSubscribed) return;
        if (remote.IsRemoteConfigLoaded) GetConfiguration(remote.RemoteConfig);
        remote.RemoteConfigLoadingSucceeded += GetConfiguration;
        remoteSubscribed = true;
    }

    /// <summary>Reads the rotation, cap and start-up keys; an empty value leaves its field as it is.</summary>
    public void GetConfiguration(IReadOnlyDictionary<string, string>? unused)
    {
        if (!this.IsAlive()) return;
        if (Zovrek.GetParameter(PossibleFirstKey) == "TRUE") firstNonCPFired = true;

        var interval = Zovrek.GetParameter(IntervalKey);
        if (interval.Length > 0) cpInterval = AdParameters.TryInt(interval, out var n) ? n : 0;

        var max = Zovrek.GetParameter(MaxNumberKey);
        if (max.Length > 0) cpMaxNumber = AdParameters.TryInt(max, out var m) ? m : -1;

        if (Zovrek.GetParameter(AvailabilityCheckKey).ToUpperInvariant() == "FALSE") cpAvailabilityCheck = false;

        var delay = Zovrek.GetParameter(PreFillDelayKey);
        if (delay.Length > 0)
        {
            if (AdParameters.TryFloat(delay, out var d))
            {
                cpPreFillDelay = d;
                cpDelayIsOn = mediationStartTime > 0f && d > 0f;
            }
            else cpPreFillDelay = -1f;
        }

        if (cpInterval >= 0 && cpAd is null) LoadCp();
    }

    /// <summary>Whether the maker's own ads may show yet; once they may, they may for the rest of the run.</summary>
    internal bool IsCpFirstAllowed()
    {
        if (firstNonCPFired) return true;
        if (!cpDelayIsOn) return false;
        if (Now - mediationStartTime > cpPreFillDelay)
        {
            firstNonCPFired = true;
            return true;
        }
        return false;
    }

    bool CapAllows => cpMaxNumber < 0 || cpCounter < cpMaxNumber;

    protected bool IsReady(string placement, bool withCP)
    {
        if (adsProvider is { } p && IsMediatedReady(p, placement)) return true;
        if (cpAd is null) LoadCp();
        return IsCpFirstAllowed() && (cpAvailabilityCheck || withCP) && cpAd is not null;
    }

    protected void Show(string placement)
    {
        lastPlacement = placement;
        if (cpInterval > 0 && normalAdsCounter + 1 >= cpInterval)
        {
            if (cpAd is null) LoadCp();
            if (cpAd is { } ad && CapAllows && IsCpFirstAllowed())
            {
                normalAdsCounter = 0;
                cpCounter++;
                ad.Show();
                return;
            }
        }

        if (adsProvider is { } p && IsMediatedReady(p, placement))
        {
            firstNonCPFired = true;
            normalAdsCounter++;
            ShowMediated(p, placement);
            return;
        }

        if (cpInterval >= 0)
        {
            if (cpAd is null) LoadCp();
            if (cpAd is { } ad && CapAllows && IsCpFirstAllowed())
            {
                // a fallback fills a gap; it does not count against the cap
                normalAdsCounter = 0;
                ad.Show();
                return;
            }
        }

        StartRoutine(WaitBeforeFail());
    }

    IEnumerator WaitBeforeFail()
    {
        yield return WaitForEndOfFrame.Instance;
        RaiseFail();
    }

    protected void LoadCp()
    {
        if (cpInterval < 0) return;
        var ad = Accept(CrossPromoAds.Get(Unit));
        cpAd = ad;
        if (ad is null) return;
        listened = ad;
        ad.Clicked += OnAdClicked;
        ad.Shown += OnAdShown;
        ad.Hidden += OnAdHidden;
        ad.ShowFailed += OnAdShowFailed;
    }

    protected void DestroyCp(IAd ad)
    {
        StopListening(ad);
        ad.Destroy();
        if (ReferenceEquals(cpAd, ad)) cpAd = null;
    }

    void StopListening(IAd ad)
    {
        ad.Clicked -= OnAdClicked;
        ad.Shown -= OnAdShown;
        ad.Hidden -= OnAdHidden;
        ad.ShowFailed -= OnAdShowFailed;
        if (ReferenceEquals(listened, ad)) listened = null;
    }

    internal void DeinitializeCrossPromo()
    {
        if (cpAd is { } ad) DestroyCp(ad);
    }

    void OnAdClicked() => OnCpClicked();

    void OnAdShown() => OnCpShown();

    // one show has one result: the first end of an ad is heard, anything it raises after is not
    void OnAdHidden()
    {
        if (EndOf() is { } ad && this.IsAlive()) StartRoutine(AtEndOfFrame(() => OnCpHiddenAtEndOfFrame(ad)));
    }

    void OnAdShowFailed()
    {
        if (EndOf() is { } ad && this.IsAlive()) StartRoutine(AtEndOfFrame(() => OnCpFailedAtEndOfFrame(ad)));
    }

    IAd? EndOf()
    {
        var ad = listened;
        if (ad is not null) StopListening(ad);
        return ad;
    }

    static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    public override void OnDestroy()
    {
        if (coreSubscribed) Core.InitializationSucceeded -= OnCoreInitialized;
        Core.WillDeinitialize -= DeinitializeCrossPromo;
        if (remoteSubscribed && RemoteConfig is { } remote) remote.RemoteConfigLoadingSucceeded -= GetConfiguration;
        coreSubscribed = remoteSubscribed = false;
    }
}
