/*
 * Holds one pending callback per kind of ad between a Show call and the SDK event that ends the
 * ad. A Show call stores the callback and checks availability: if an ad can be shown the SDK's
 * events run the callback later, otherwise it runs on the spot. SetupPMEvents must have run for
 * those events to arrive, and Init loads the reset switches and hooks up the ad counter.
 * Interstitial pacing rests on a stored time and an in-memory count, which
 * ResetInterstitialTracking clears.
 */
using System.Collections;
using System.Globalization;
using Vaskor.Mirelund;

namespace Game.Publishing.Facade;

/// <summary>
/// The game's one entry point for rewarded videos, interstitials and the banner. It decides from the
/// remote switches, review mode and the stored ads-off flag whether an ad may be offered, paces
/// interstitials by time and by count, asks the publishing SDK (<see cref="Zovrek"/>) to show, and
/// turns the SDK's static events into the caller's callbacks. It also counts finished ads and reports milestones of the total.
/// All of it runs on the main thread.
/// </summary>
public static class Ads
{
    /// <summary>The ad placements; the member name is the placement text sent to the SDK.</summary>
    public enum AdVariant
    {
        /// <summary>
        /// The values index the name arrays below, so they must run from 0 without gaps. The names
        /// reach the SDK and, in lower case, the remote switch keys: RV_REVIVE = 3 gives
        /// "rewarded_disabled_rv_revive", so renaming a member changes both.
        /// </summary>
        RV_MENU_UPGRADE = 0,
        RV_COLLECT_X3 = 1,
        RV_UNLOCK_VEHICLE = 2,
        RV_REVIVE = 3,
        RV_SHOP_UNLOCK = 4,
        RV_SPECIAL_LEVEL = 5,
        I_RETRY = 6,
        I_COLLECT = 7,
        I_RETRY_COLLECT = 8,
        RV_BONUS_LEVEL = 9,
        RV_GIFT_BOX_SATS = 10,
        BTC_RV_SatsBonus = 11,
        BTC_RV_Spinner = 12,
    }

    /// <summary>
    /// Values are stored under these keys; with a changed key the old value is no longer found and
    /// the property reads 0.
    /// </summary>
    public const string TimeSinceLastInterstitialKey = "ads.timeSinceLastInterstitial";
    public const string AdsWatchedKey = "adsWatched.total";
    public const string AdsDisabledKey = "adsDisabled";

    static readonly int[] adsWatchedToTrack = [5, 10, 15, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 140, 160, 180, 200, 250, 300];
    /// <summary>
    /// Static fields are initialised in the order they are written, and the three arrays below are
    /// built from this one, so it must stay above them.
    /// </summary>
    static readonly string[] VariantNames = Enum.GetNames<AdVariant>();
    static readonly string[] VariantLowerNames = Array.ConvertAll(VariantNames, n => n.ToLowerInvariant());
    // the per-variant switch keys, made once: the buttons poll availability every second
    static readonly string[] RewardedDisabledKeys = Array.ConvertAll(VariantLowerNames, n => "rewarded_disabled_" + n);
    static readonly string[] InterstitialDisabledKeys = Array.ConvertAll(VariantLowerNames, n => "interstitials_disabled_" + n);

    /// <summary>
    /// True for a variant whose lack of a video has been reported and which has not been seen ready
    /// since; used only with check_no_fill_once_per_variant.
    /// </summary>
    static readonly Dictionary<AdVariant, bool> isPlacementShown = new();
    static int interstitialCount;
    /// <summary>
    /// The first decides whether a rewarded video watched to the end clears the interstitial count,
    /// the second whether that also sets the time to zero.
    /// </summary>
    static bool resetInterstitialInterval, resetInterstitialQueue;
    static bool isWatchingAd;
    static bool banerIsActive;
    static Action? videoStartedCallback;
    static Action<bool>? videoCallback;
    static Action? interstitialAdCallback;
    static Action? adStarted, adFinished;
    static bool hookedAdCounter;
    /// <summary>
    /// Tells whether the SDK handlers are attached, so they are neither added twice nor removed
    /// without having been added.
    /// </summary>
    static bool eventsSetUp;

    /// <summary>Interstitial chances counted since the last reset.</summary>
    public static int interstitialChances
    {
        get => interstitialCount;
        internal set => interstitialCount = value;
    }

    public static bool IsWatchingAd => isWatchingAd;
    public static bool BannerRequested => banerIsActive;

    /// <summary>
    /// Compared with the remote time intervals in IsInterstitialAvailable, and set to zero here
    /// when an interstitial closes.
    /// </summary>
    public static int timeFromLastInterstitial
    {
        get => Settings.GetInt(TimeSinceLastInterstitialKey, 0);
        set => Settings.SetInt(TimeSinceLastInterstitialKey, value);
    }

    public static int adsWatched
    {
        get => Settings.GetInt(AdsWatchedKey, 0);
        set => Settings.SetInt(AdsWatchedKey, value);
    }

    /// <summary>
    /// Only a stored 1 means off; a missing key reads as 0 and leaves ads on.
    /// </summary>
    public static bool adsDisabled
    {
        get => Settings.GetInt(AdsDisabledKey, 0) == 1;
        set => Settings.SetInt(AdsDisabledKey, value ? 1 : 0);
    }

    /// <summary>
    /// The cast to uint turns a negative value into a very large one, so a single comparison guards
    /// both ends. A value outside the enum, such as 13, falls back to its digits.
    /// </summary>
    static string Name(AdVariant v) => (uint)v < (uint)VariantNames.Length ? VariantNames[(int)v] : v.ToString();
    static string LowerName(AdVariant v) => (uint)v < (uint)VariantLowerNames.Length ? VariantLowerNames[(int)v] : v.ToString().ToLowerInvariant();

    static string SwitchKey(string[] keys, string prefix, AdVariant v) => (uint)v < (uint)keys.Length ? keys[(int)v] : prefix + LowerName(v);

    // ----- rewarded -----

    public static bool IsRewardedAvailable(AdVariant variant, string? suffix = "")
    {
        // The switches come before the SDK is asked, so a placement that is turned off is not
        // reported as lacking a video.
        if (SDKManager.reviewMode || !RemoteParameters.GetParameter("video_active", true).value) return false;
        var lower = LowerName(variant);
        if (RemoteParameters.GetParameter(SwitchKey(RewardedDisabledKeys, "rewarded_disabled_", variant), false).value) return false;

        bool ready = Zovrek.IsRewardedReady(Name(variant) + (suffix ?? ""), true);
        if (!RemoteParameters.GetParameter("check_no_fill", true).value) return ready;
        // Without the once-per-variant switch, each check that finds no video is reported: five
        // polls in a row give five reports, against one with the switch on.
        if (!RemoteParameters.GetParameter("check_no_fill_once_per_variant", false).value)
        {
            if (ready) return true;
        }
        else
        {
            // With the switch on, the results not ready, not ready, ready, not ready give a
            // report, silence, a cleared record and a new report.
            bool recorded = isPlacementShown.TryGetValue(variant, out var shown) && shown;
            if (ready)
            {
                if (recorded) isPlacementShown[variant] = false;
                return true;
            }
            if (recorded) return false;
            isPlacementShown[variant] = true;
        }
        Zovrek.TrackNoRewardedVideo(lower);
        return false;
    }

    /// <summary>
    /// Plays a rewarded video: <paramref name="callback"/> gets true when it was watched to the end,
    /// false when it was not available, cancelled or failed. A later call replaces callbacks that have
    /// not been called yet; the replaced one is logged, since its caller will never hear back.
    /// </summary>
    public static void ShowRewarded(AdVariant variant, Action<bool>? callback, string? suffix = "", Action? videoStartCallback = null)
    {
        if (videoCallback is not null && !ReferenceEquals(videoCallback, callback))
            EngineLog.Warning($"Ads: a rewarded-video callback that was never called is replaced by the one for {Name(variant)}.");
        // Stored before the show call, so an event raised during that call would already find
        // them.
        videoStartedCallback = videoStartCallback;
        videoCallback = callback;
        if (IsRewardedAvailable(variant, ""))
        {
            Zovrek.ShowRewarded(Name(variant) + (suffix ?? ""));
            return;
        }
        // nothing to show: the caller hears at once, and since it has had its answer a late event of
        // an earlier video must not call it a second time
        videoCallback = null;
        videoStartedCallback = null;
        callback?.Invoke(false);
        videoStartCallback?.Invoke();
    }

    // ----- interstitial -----

    public static void ShowInterstitial(AdVariant variant, Action? callback)
    {
        interstitialAdCallback = callback;
        // Counted before the check and whether or not an ad follows, so the present chance is
        // included: with a frequency of 2, the second call after a reset already meets the count.
        interstitialCount++;
        if (IsInterstitialAvailable(variant))
        {
            EngineLog.Debug("Interstitial Show");
            Zovrek.ShowInterstitial(Name(variant));
            return;
        }
        // Cleared before it runs, so a callback that asks for another interstitial can store its
        // own without losing it afterwards.
        var run = interstitialAdCallback;
        interstitialAdCallback = null;
        run?.Invoke();
    }

    public static bool IsInterstitialAvailable(AdVariant variant, string? suffix = "")
    {
        if (SDKManager.reviewMode || !RemoteParameters.GetParameter("INTERSTITIALS_ACTIVE", true).value) return false;
        if (RemoteParameters.GetParameter(SwitchKey(InterstitialDisabledKeys, "interstitials_disabled_", variant), false).value) return false;
        // The ads-off flag holds back interstitials and the banner; IsRewardedAvailable does not
        // look at it.
        if (adsDisabled) return false;

        int d = RemoteParameters.GetParameter("INTERSTITIAL_AD_INTERVAL_DEPENDENCY", 1).value;
        int t = timeFromLastInterstitial;
        int n = interstitialCount;
        // With 1, both limits must be met: at the defaults of 60 and 1, t = 45 with n = 3 is
        // refused and t = 60 with n = 1 passes. With another value, one limit is enough: at 3600
        // and 2, t = 100 with n = 2 passes and t = 100 with n = 1 is refused. The defaults differ
        // between the two branches.
        if (d == 1)
        {
            if (t < RemoteParameters.GetParameter("INTERSTITIAL_AD_TIME_INTERVAL", 60).value) return false;
            if (n < RemoteParameters.GetParameter("INTERSTITIAL_AD_FREQUENCY_INTERVAL", 1).value) return false;
        }
        else if (t < RemoteParameters.GetParameter("INTERSTITIAL_AD_TIME_INTERVAL", 3600).value
                 && n < RemoteParameters.GetParameter("INTERSTITIAL_AD_FREQUENCY_INTERVAL", 2).value)
        {
            return false;
        }
        return Zovrek.IsInterstitialReady(Name(variant));
    }

    public static void ResetInterstitialTracking(bool resetTime)
    {
        EngineLog.Debug("Resetting Interstitial, time too? " + (resetTime ? "True" : "False"));
        // The time is optional, so that a rewarded video can restart the count and leave the time
        // running.
        if (resetTime) timeFromLastInterstitial = 0;
        interstitialCount = 0;
    }

    // ----- banner -----

    public static void ShowBanner()
    {
        if (SDKManager.reviewMode || banerIsActive || !RemoteParameters.GetParameter("BANNERS_ACTIVE", true).value || adsDisabled) return;
        // Raised with the request, so further calls return early and do not ask the SDK again.
        banerIsActive = true;
        Zovrek.ShowBanner();
    }

    public static void HideBanner()
    {
        if (banerIsActive) Zovrek.HideBanner();
    }

    /// <summary>A routine: waits some seconds of game time, then asks for the banner once remote values are there.</summary>
    public static IEnumerator DelayedShowBanner(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        // ShowBanner makes its checks when it runs, not when the wait began. If the fetched event
        // fires more than once, the raised banner flag stops a second request.
        if (RemoteParameters.IsRemoteConfigReady()) ShowBanner();
        else RemoteParameters.onRemoteConfigFetched += ShowBanner;
    }

    // ----- start-up -----

    public static void Init()
    {
        if (RemoteParameters.IsRemoteConfigReady()) SetRemoteParameters();
        else RemoteParameters.onRemoteConfigFetched += SetRemoteParameters;
        // The counter is hooked once however often Init is called, so one ad end adds one to the
        // total.
        if (!hookedAdCounter)
        {
            adFinished = AdsWatchedCounter;
            hookedAdCounter = true;
        }
    }

    public static void SetupPMEvents()
    {
        // Attaching the handlers twice would run them twice per event, and one ad would then count
        // as two.
        if (eventsSetUp) return;
        eventsSetUp = true;
        Subscribe();
    }

    internal static void SetRemoteParameters()
    {
        var interval = RemoteParameters.GetParameter("RESET_INTERSTITIAL_INTERVAL", false);
        var queue = RemoteParameters.GetParameter("RV_RESET_INT_QUEUE", false);
        resetInterstitialInterval = interval.value;
        resetInterstitialQueue = queue.value;
        // If either key is missing both are read again a second later; until then the switches
        // hold the values just returned.
        if (!interval.found || !queue.found) CInvoker.InvokeDelayed(SetRemoteParameters, 1f, "");
    }

    internal static void AdsWatchedCounter()
    {
        int total = adsWatched + 1;
        adsWatched = total;
        // An exact match is enough because the total grows by one at a time: going from 19 to 20
        // sends "20", 21 sends nothing, and nothing is sent above 300.
        if (Array.IndexOf(adsWatchedToTrack, total) >= 0)
            Analytics.TrackEvent("ADS_WATCHED", new Dictionary<string, object> { ["Count"] = total.ToString(CultureInfo.InvariantCulture) });
    }

    // ----- SDK events -----

    static void Subscribe()
    {
        Zovrek.VideoSuccessEvent += OnVideoSuccess;
        Zovrek.VideoCancelEvent += OnVideoCancel;
        Zovrek.VideoFailEvent += OnVideoFail;
        Zovrek.VideoDisplayEvent += OnVideoDisplay;
        Zovrek.InterstitialDisplayEvent += OnInterstitialDisplay;
        Zovrek.InterstitialCloseEvent += OnInterstitialClose;
        Zovrek.InterstitialFailEvent += OnInterstitialFail;
    }

    static void Unsubscribe()
    {
        Zovrek.VideoSuccessEvent -= OnVideoSuccess;
        Zovrek.VideoCancelEvent -= OnVideoCancel;
        Zovrek.VideoFailEvent -= OnVideoFail;
        Zovrek.VideoDisplayEvent -= OnVideoDisplay;
        Zovrek.InterstitialDisplayEvent -= OnInterstitialDisplay;
        Zovrek.InterstitialCloseEvent -= OnInterstitialClose;
        Zovrek.InterstitialFailEvent -= OnInterstitialFail;
    }

    static void OnVideoSuccess()
    {
        // Runs before the caller's callback, so an interstitial requested from that callback is
        // already judged by the cleared count.
        if (resetInterstitialInterval) ResetInterstitialTracking(resetInterstitialQueue);
        EndVideo(true);
    }

    static void OnVideoCancel() => EndVideo(false);
    static void OnVideoFail() => EndVideo(false);

    static void EndVideo(bool watched)
    {
        var callback = videoCallback;
        // Cleared before the call, so a callback that starts another video keeps its new callback
        // and sets off no replacement warning. The counter and the watching flag follow, so the
        // callback still sees IsWatchingAd as the display event left it.
        videoCallback = null;
        callback?.Invoke(watched);
        adFinished?.Invoke();
        isWatchingAd = false;
    }

    static void OnVideoDisplay()
    {
        var started = videoStartedCallback;
        // Used once: a second display event finds null and does not call the caller again.
        videoStartedCallback = null;
        started?.Invoke();
        adStarted?.Invoke();
        isWatchingAd = true;
    }

    static void OnInterstitialDisplay()
    {
        adStarted?.Invoke();
        isWatchingAd = true;
    }

    static void OnInterstitialClose()
    {
        adFinished?.Invoke();
        isWatchingAd = false;
        // The pacing restarts before the callback runs, so a new request made inside it starts
        // from time 0 and a count of 0.
        ResetInterstitialTracking(true);
        RunInterstitialCallback();
    }

    static void OnInterstitialFail()
    {
        adFinished?.Invoke();
        isWatchingAd = false;
        // Time and count are left as they are, so after a failure the next chance does not have to
        // wait out the interval again.
        RunInterstitialCallback();
    }

    static void RunInterstitialCallback()
    {
        var callback = interstitialAdCallback;
        interstitialAdCallback = null;
        callback?.Invoke();
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset()
    {
        // Must be tested before the flag is cleared, or the handlers would stay attached. The
        // stored time, total and ads-off flag are not touched here.
        if (eventsSetUp) Unsubscribe();
        eventsSetUp = false;
        isPlacementShown.Clear();
        interstitialCount = 0;
        resetInterstitialInterval = resetInterstitialQueue = false;
        isWatchingAd = banerIsActive = hookedAdCounter = false;
        videoStartedCallback = null;
        videoCallback = null;
        interstitialAdCallback = null;
        adStarted = adFinished = null;
    }
}
