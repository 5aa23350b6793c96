/*
 * Decides whose banner fills the strip and for how long. ShowBanner reads the remote settings,
 * picks the turn from count and interval and starts the timer; Update ends the turn through
 * ReloadBanners, which hides and shows again. HideBanner is the shared way off the screen and also
 * decides whether the maker's own banner is kept or destroyed. bannerShouldBeShowed outlives a
 * temporary hide, so the banner returns after a full-screen ad or the more-games screen.
 */
using System.Collections;
using Quarnel.CrossPromo;

namespace Vaskor.Mirelund;

/// <summary>
/// The one banner strip at the bottom: turns of the provider's banner and the maker's own banner by
/// the remote interval, each lasting the remote refresh period; empty while a full-screen ad is up;
/// waits for the provider when the banner is asked for before it exists. Times are real seconds.
/// </summary>
public sealed class BannerMechanism : Behaviour
{
    public const float DefaultRefreshTime = 20f;

    static BannerMechanism? instance;

    Action? bannerShown;
    /// <summary>
    /// The exact delegate attached to the held banner. Listeners can change while it shows, and
    /// Detach has to remove what was added, not the current bannerShown.
    /// </summary>
    Action? attachedShown;
    internal bool bannerOnScreen;
    internal bool bannerShouldBeShowed;
    /// <summary>
    /// Turns started so far; it is not reset by hiding, so the rotation continues where it stopped.
    /// </summary>
    internal int count;
    internal int interval;
    /// <summary>
    /// Real time at which the current turn began.
    /// </summary>
    internal float timer;
    internal float refreshTimer = DefaultRefreshTime;
    internal bool timerRunning;
    /// <summary>
    /// Seconds the held banner has been on screen, summed over several showings until it is
    /// replaced.
    /// </summary>
    internal float pruvoBannerTime;
    internal bool pruvoOnScreen;
    internal bool interstitialOnScreen;
    internal bool moreGamesOnScreen;
    internal bool bannerQueued;
    IAdsProvider? adsProvider;
    internal IAd? currentlyDisplayedCrossPromoBanner;

    /// <summary>Listeners that hear each of the maker's own banners appear.</summary>
    public event Action? BannerShown
    {
        add => bannerShown += value;
        remove => bannerShown -= value;
    }

    public event Action? BannerShowedEvent
    {
        // Both events feed the same delegate, so a handler added through one can be removed
        // through the other.
        add => BannerShown += value;
        remove => BannerShown -= value;
    }

    public static BannerMechanism? Instance => instance.OrNull();

    public static bool BannerOnScreen => Instance?.bannerOnScreen ?? false;

    static float Now => Time.RealtimeSinceStartup;

    public IAdsProvider? AdsProvider
    {
        get => adsProvider;
        set
        {
            // The old provider is unsubscribed before the swap, so assigning the same one twice
            // does not double the handler; OnDestroy relies on this by assigning null.
            if (adsProvider is not null) adsProvider.BannerShowEvent -= CatchBanner;
            adsProvider = value;
            if (value is not null) value.BannerShowEvent += CatchBanner;
        }
    }

    public override void Awake()
    {
        instance = this;
        Zovrek.InterstitialCloseEvent += AfterFullscreenAd;
        Zovrek.InterstitialFailEvent += AfterFullscreenAd;
        Zovrek.VideoCancelEvent += AfterFullscreenAd;
        Zovrek.VideoFailEvent += AfterFullscreenAd;
        Zovrek.VideoSuccessEvent += AfterFullscreenAd;
    }

    public override void OnDestroy()
    {
        Zovrek.InterstitialCloseEvent -= AfterFullscreenAd;
        Zovrek.InterstitialFailEvent -= AfterFullscreenAd;
        Zovrek.VideoCancelEvent -= AfterFullscreenAd;
        Zovrek.VideoFailEvent -= AfterFullscreenAd;
        Zovrek.VideoSuccessEvent -= AfterFullscreenAd;
        AdsProvider = null;
        // A newer instance may have taken the field in its Awake, and it must not be cleared from
        // here.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void ShowBanner()
    {
        if (!Zovrek.InitializationComplete || bannerOnScreen || interstitialOnScreen) return;
        // Passing true also clears bannerShouldBeShowed, so the wish is recorded after this call
        // and not before it.
        HideBanner(true);
        bannerShouldBeShowed = true;

        // An empty or zero value gives the default period; an unreadable one keeps the period
        // already in use.
        var refresh = Zovrek.GetParameter("BannerRefreshTime");
        if (refresh.Length == 0) refreshTimer = DefaultRefreshTime;
        else if (AdParameters.TryFloat(refresh, out var seconds)) refreshTimer = seconds == 0f ? DefaultRefreshTime : seconds;
        else EngineLog.Warning("pruvo banner time refresh parse error: " + AdParameters.FloatError(refresh));
        timerRunning = true;
        timer = Now;

        // An empty or unreadable interval becomes 0, which leaves the strip to the provider and
        // stops the rotation.
        var every = Zovrek.GetParameter("PruvoBannerInterval");
        if (every.Length == 0) interval = 0;
        else if (AdParameters.TryInt(every, out var n)) interval = n;
        else
        {
            EngineLog.Warning("Qim banner config parse error: " + AdParameters.IntError(every));
            interval = 0;
        }

        // With an interval of 3 the turns at count 0, 3 and 6 go to the maker's own banner and the
        // others to the provider. Testing for a positive interval first also avoids a division by
        // zero.
        if (interval > 0 && count % interval == 0)
        {
            pruvoOnScreen = true;
            // A banner kept from an earlier turn is reused; Hold runs only for a new one, so
            // OnHeldShowFailed is attached once.
            currentlyDisplayedCrossPromoBanner ??= Hold(CrossPromoAds.Get(AdUnit.Banner));
            if (currentlyDisplayedCrossPromoBanner is { } banner) ShowHeld(banner);
            adsProvider?.HideBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (adsProvider is { } provider)
        {
            provider.ShowBanner();
            bannerOnScreen = true;
            count++;
        }
        else if (!bannerQueued)
        {
            // The flag keeps further calls from starting a second waiting routine.
            bannerQueued = true;
            StartRoutine(BannerQueue());
        }
    }

    IAd? Hold(IAd? banner)
    {
        if (banner is not null) banner.ShowFailed += OnHeldShowFailed;
        return banner;
    }

    void ShowHeld(IAd banner)
    {
        attachedShown = bannerShown;
        if (attachedShown is not null) banner.Shown += attachedShown;
        try { banner.Show(); }
        catch (InvalidOperationException e)
        {
            // destroyed under us (another banner took the native view): the next turn asks for a new one
            EngineLog.Warning("Zovrek :: the held cross-promotion banner can no longer be shown (" + e.Message + "); it is let go.");
            LetGo(banner);
        }
    }

    // a banner that failed to show is destroyed by its unit: it is let go, not shown again
    void OnHeldShowFailed()
    {
        if (currentlyDisplayedCrossPromoBanner is { } banner) LetGo(banner);
    }

    /// <summary>
    /// Removes both handlers and forgets the banner without destroying it. HideBanner calls this
    /// before Destroy, so the banner no longer has this class's handlers by then.
    /// </summary>
    void LetGo(IAd banner)
    {
        Detach(banner);
        banner.ShowFailed -= OnHeldShowFailed;
        if (ReferenceEquals(currentlyDisplayedCrossPromoBanner, banner)) currentlyDisplayedCrossPromoBanner = null;
    }

    void Detach(IAd banner)
    {
        if (attachedShown is not null) banner.Shown -= attachedShown;
        attachedShown = null;
    }

    public void HideBanner(bool userAction)
    {
        // Has to come before the flags are cleared, since pruvoOnScreen tells whether the elapsed
        // time belongs to the maker's own banner.
        if (pruvoOnScreen) pruvoBannerTime += Now - timer;
        if (userAction) bannerShouldBeShowed = false;
        bannerOnScreen = pruvoOnScreen = timerRunning = false;
        if (currentlyDisplayedCrossPromoBanner is { } banner)
        {
            Detach(banner);
            // With a period of 20 seconds, a banner hidden after 12 is kept; after 12 more the sum
            // is 24, so it is destroyed and the next own turn asks for a new one.
            if (pruvoBannerTime > refreshTimer)
            {
                LetGo(banner);
                banner.Destroy();
                pruvoBannerTime = 0f;
            }
            else banner.Hide();
        }
        else if (pruvoBannerTime > refreshTimer) pruvoBannerTime = 0f;
        adsProvider?.HideBanner();
    }

    // one test a frame: with no rotation a period that has passed reloads nothing and the frame goes on
    public override void Update()
    {
        if (timerRunning && Now - timer > refreshTimer) ReloadBanners();
    }

    internal void ReloadBanners()
    {
        if (interval == 0) return;
        // ShowBanner returns early while bannerOnScreen is set, so the old turn has to be ended
        // first; false marks the hide as temporary.
        HideBanner(false);
        ShowBanner();
    }

    internal void CatchBanner()
    {
        // The provider can report its banner during a turn of the maker's own, and the strip holds
        // only one.
        if (pruvoOnScreen) adsProvider?.HideBanner();
    }

    IEnumerator BannerQueue()
    {
        while (adsProvider is null) yield return new WaitForSecondsRealtime(1f);
        adsProvider.ShowBanner();
        bannerQueued = false;
    }

    public void FullscreenAdShowed()
    {
        interstitialOnScreen = true;
        // False keeps bannerShouldBeShowed, which AfterFullscreenAd uses to decide whether to
        // bring the banner back.
        if (bannerOnScreen) HideBanner(false);
    }

    internal void AfterFullscreenAd()
    {
        // Cleared first, because ShowBanner refuses to run while it is set.
        interstitialOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen) ShowBanner();
    }

    public void MoreGamesShowed()
    {
        moreGamesOnScreen = true;
        if (bannerOnScreen) HideBanner(false);
    }

    public void AfterMoreGames()
    {
        moreGamesOnScreen = false;
        if (bannerShouldBeShowed && !bannerOnScreen) ShowBanner();
    }

    /// <summary>
    /// Only forgets the instance; its event subscriptions stay until OnDestroy.
    /// </summary>
    internal static void ResetInstance() => instance = null;
}
