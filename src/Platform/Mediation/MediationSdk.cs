/*
 * Plays the ad SDK's part as a state machine of flags for start-up and the three ad formats. A
 * public call is journalled, checks and changes the flags under one lock, then posts its outcome
 * to the native thread, where the events are raised. Init must complete before loads are accepted;
 * rewarded videos then load by themselves, while interstitials and banners wait for the game to
 * ask. Shows go through Present, which opens an AdCard, and the card reports back through
 * CardClicked and CardClosed. MediationScript decides how loads and shows turn out.
 */
using Platform.Native;

namespace Platform.Mediation;

/// <summary>
/// Stand-in for the ad-mediation SDK a phone build links: start-up with an application key, consent
/// and meta-data, interstitials that load and show per placement, auto-loading rewarded videos, a
/// bottom banner and an impression report with revenue for every ad displayed. Full-screen ads appear
/// as an <see cref="AdCard"/> with a countdown and a close button. Calls are made on the main thread;
/// every callback arrives on the native thread, as the device's SDK delivers them.
/// </summary>
public sealed partial class MediationSdk
{
    /// <summary>The version of the SDK's engine plug-in, as the game reports it with its attribution data.</summary>
    public const string PluginVersion = "8.4.0";

    static MediationSdk? shared;
    static readonly object SharedGate = new();

    /// <summary>
    /// Guards the flags and the meta-data, which the main thread and the native thread both touch.
    /// Events are raised after it is released, so handlers do not run while it is held.
    /// </summary>
    readonly object gate = new();
    readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// initStarted is set by the first Init and stays set; initialized follows when the native
    /// thread answers; initHeld marks a start-up waiting for ReleaseInitialization.
    /// </summary>
    bool initStarted, initialized, initHeld;
    /// <summary>
    /// For each format, the loading flag blocks a second request while one is pending, and the held
    /// flag marks a request the script left unanswered. A held load still counts as loading.
    /// </summary>
    bool interstitialReady, interstitialLoading, heldInterstitialLoad;
    bool rewardedAvailable, rewardedLoading, heldRewardedLoad;
    bool bannerLoaded, bannerLoading, bannerVisible, heldBannerLoad;
    /// <summary>
    /// Set when a card opens and cleared by CardClosed. While a card is up, both Show methods
    /// answer with a failure and a banner tap opens no page.
    /// </summary>
    AdCard? card;

    /// <summary>The SDK of the running game.</summary>
    public static MediationSdk Shared
    {
        get { lock (SharedGate) return shared ??= new MediationSdk(); }
        set { lock (SharedGate) shared = value; }
    }

    /// <summary>A fresh SDK for the next run (tests).</summary>
    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public MediationScript Script { get; } = new();
    public CallJournal Journal { get; } = new();

    public event Action? InitializationCompleted;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialShowFailed;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action<string>? RewardedOpened;
    public event Action<string>? RewardedRewarded;
    public event Action? RewardedClicked;
    public event Action? RewardedClosed;
    public event Action<string>? RewardedShowFailed;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action<ImpressionData>? ImpressionSucceeded;

    // the same three moments again, each with the ad info of its impression (revenue or none)
    public event Action<ImpressionData>? InterstitialAdInfoShown;
    public event Action<string, ImpressionData>? RewardedAdInfoRewarded;
    /// <summary>A tapped banner opened its full-screen page.</summary>
    public event Action<ImpressionData>? BannerScreenPresented;

    /// <summary>The segment the SDK put the user in, by name, after <see cref="SetSegment(MediationSegment)"/>.</summary>
    public event Action<string>? SegmentReceived;

    public bool IsInitialized { get { lock (gate) return initialized; } }
    public bool HasConsent { get; private set; }
    public string UserId { get; private set; } = "";
    public string AppKey { get; private set; } = "";
    public IReadOnlyDictionary<string, string> Segment { get; private set; } = new Dictionary<string, string>();
    public bool? SegmentIsPaying { get; private set; }
    public bool ClientSideCallbacks { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool IsBannerVisible { get { lock (gate) return bannerVisible; } }

    /// <summary>The full-screen ad on screen, if any (main thread).</summary>
    public AdCard? Card => card.OrNull();

    /// <summary>
    /// Null when the key was never set.
    /// </summary>
    public string? MetaData(string key)
    {
        lock (gate) return metaData.TryGetValue(key, out var v) ? v : null;
    }

    // ----- start-up -----

    public void Init(string appKey)
    {
        Journal.Record(nameof(Init), appKey);
        lock (gate)
        {
            // A second Init is journalled but otherwise ignored, so the first application key
            // stays.
            if (initStarted) return;
            initStarted = true;
            AppKey = appKey ?? "";
            if (Script.HoldInitialization) { initHeld = true; return; }
        }
        CompleteInitialization();
    }

    /// <summary>Answers a start-up that the script held.</summary>
    public void ReleaseInitialization()
    {
        lock (gate)
        {
            if (!initHeld) return;
            initHeld = false;
        }
        CompleteInitialization();
    }

    /// <summary>
    /// IsInitialized turns true on the native thread, not before Init returns, so a load requested
    /// straight after Init can still be dropped. The first rewarded load starts after the
    /// completion event has been raised.
    /// </summary>
    void CompleteInitialization()
    {
        Answer(() =>
        {
            lock (gate) initialized = true;
            InitializationCompleted?.Invoke();
            LoadRewarded();
        });
    }

    public void SetConsent(bool consent)
    {
        Journal.Record(nameof(SetConsent), consent);
        HasConsent = consent;
    }

    public void SetMetaData(string key, string value)
    {
        Journal.Record(nameof(SetMetaData), key, value);
        lock (gate) metaData[key] = value;
    }

    public void SetUserId(string userId)
    {
        Journal.Record(nameof(SetUserId), userId);
        UserId = userId ?? "";
    }

    /// <summary>
    /// Posts no SegmentReceived and leaves SegmentIsPaying as it was, unlike the overload that
    /// takes a MediationSegment.
    /// </summary>
    public void SetSegment(IReadOnlyDictionary<string, string> customParameters)
    {
        Journal.Record(nameof(SetSegment), customParameters.Count);
        // A copy, so later changes to the caller's dictionary do not alter the stored segment.
        Segment = new Dictionary<string, string>(customParameters, StringComparer.Ordinal);
    }

    /// <summary>Describes the user; the SDK answers with the segment's name on the native thread.</summary>
    public void SetSegment(MediationSegment segment)
    {
        Journal.Record(nameof(SetSegment), segment.IsPaying, segment.CustomParameters.Count);
        Segment = new Dictionary<string, string>(segment.CustomParameters, StringComparer.Ordinal);
        SegmentIsPaying = segment.IsPaying;
        var name = segment.IsPaying ? "paying" : "non_paying";
        Answer(() => SegmentReceived?.Invoke(name));
    }

    /// <summary>Rewards are granted on the device (no server-to-server callback).</summary>
    public void SetClientSideCallbacks(bool enabled)
    {
        Journal.Record(nameof(SetClientSideCallbacks), enabled);
        ClientSideCallbacks = enabled;
    }

    public void ShouldTrackNetworkState(bool track)
    {
        Journal.Record(nameof(ShouldTrackNetworkState), track);
        TracksNetworkState = track;
    }

    public void OnApplicationPause(bool paused) => Journal.Record(nameof(OnApplicationPause), paused);

    public bool IsPlacementCapped(string placement) => Script.IsCapped(placement);

    // ----- interstitials -----

    public void LoadInterstitial()
    {
        Journal.Record(nameof(LoadInterstitial));
        lock (gate)
        {
            // Dropped without a callback before start-up completes, while a load is pending or
            // when an ad is already waiting. A dropped call takes no outcome from the script's
            // queue.
            if (!initialized || interstitialLoading || interstitialReady) return;
            interstitialLoading = true;
        }
        AnswerLoad(AdFormat.Interstitial, Script.NextLoad(AdFormat.Interstitial));
    }

    public bool IsInterstitialReady()
    {
        lock (gate) return initialized && interstitialReady;
    }

    public void ShowInterstitial(string placement)
    {
        Journal.Record(nameof(ShowInterstitial), placement);
        bool ready;
        // The ad must be loaded and no card may be on screen. A capped placement is refused too,
        // but it leaves the loaded ad ready for another placement.
        lock (gate) ready = initialized && interstitialReady && card.OrNull() is null;
        if (!ready || Script.IsCapped(placement))
        {
            var reason = !ready ? "No interstitial is loaded." : $"Placement '{placement}' is capped.";
            Answer(() => InterstitialShowFailed?.Invoke(reason));
            return;
        }
        // The ad is spent before Present runs, so even a show that fails there needs a new
        // LoadInterstitial.
        lock (gate) interstitialReady = false;
        Present(AdFormat.Interstitial, placement);
    }

    // ----- rewarded videos -----

    public bool IsRewardedVideoAvailable()
    {
        lock (gate) return initialized && rewardedAvailable;
    }

    public void ShowRewardedVideo(string placement)
    {
        Journal.Record(nameof(ShowRewardedVideo), placement);
        bool ready;
        lock (gate) ready = initialized && rewardedAvailable && card.OrNull() is null;
        if (!ready || Script.IsCapped(placement))
        {
            var reason = !ready ? "No rewarded video is available." : $"Placement '{placement}' is capped.";
            Answer(() => RewardedShowFailed?.Invoke(reason));
            return;
        }
        // Spending the video makes it unavailable, and the game is told so before Present posts
        // the show's own events. The next load starts when the card closes or the show fails.
        lock (gate) rewardedAvailable = false;
        Answer(() => RewardedAvailabilityChanged?.Invoke(false));
        Present(AdFormat.Rewarded, placement);
    }

    /// <summary>Makes a rewarded video available or not, as a network filling or expiring would.</summary>
    public void SetRewardedAvailability(bool available)
    {
        lock (gate)
        {
            // A load still held by the script is forgotten here, so a later ReleaseHeldLoads does
            // not answer it.
            heldRewardedLoad = false;
            rewardedLoading = false;
            // No event when nothing changes: setting true on an available video is silent.
            if (rewardedAvailable == available) return;
            rewardedAvailable = available;
        }
        Answer(() => RewardedAvailabilityChanged?.Invoke(available));
    }

    /// <summary>
    /// Called after start-up, after a failed rewarded show and after a rewarded card closes, which
    /// keeps a video coming without the game asking. It does nothing while one is available or
    /// pending.
    /// </summary>
    void LoadRewarded()
    {
        lock (gate)
        {
            if (rewardedAvailable || rewardedLoading) return;
            rewardedLoading = true;
        }
        AnswerLoad(AdFormat.Rewarded, Script.NextLoad(AdFormat.Rewarded));
    }

    // ----- banner -----

    public void LoadBanner()
    {
        Journal.Record(nameof(LoadBanner));
        lock (gate)
        {
            // Unlike an interstitial, a banner that is already loaded may be loaded again; it
            // counts as not loaded until the answer arrives.
            if (!initialized || bannerLoading) return;
            bannerLoading = true;
            bannerLoaded = false;
        }
        AnswerLoad(AdFormat.Banner, Script.NextLoad(AdFormat.Banner));
    }

    public void DisplayBanner()
    {
        Journal.Record(nameof(DisplayBanner));
        bool impression;
        lock (gate)
        {
            // An impression is counted when a loaded banner goes from hidden to visible. Display,
            // Display counts one; Display, Hide, Display counts two. Without a loaded banner the
            // call changes nothing, and it has to be repeated once BannerLoaded arrives.
            impression = bannerLoaded && !bannerVisible;
            if (bannerLoaded) bannerVisible = true;
        }
        if (impression) ReportImpression(AdFormat.Banner, "banner");
        // The visible flag is kept even with no world running; just the drawing is skipped.
        if (IsBannerVisible && World.IsRunning) BannerView.Show(Script.AdNetwork);
    }

    public void HideBanner()
    {
        Journal.Record(nameof(HideBanner));
        // bannerLoaded is kept, so DisplayBanner can bring the banner back without a new load.
        lock (gate) bannerVisible = false;
        BannerView.Hide();
    }

    public void DestroyBanner()
    {
        Journal.Record(nameof(DestroyBanner));
        // Clears the loaded flag as well, so a new LoadBanner has to fill before the banner can be
        // displayed again.
        lock (gate) bannerVisible = bannerLoaded = bannerLoading = false;
        BannerView.Hide();
    }

    /// <summary>The player tapped the banner: it reports the click and opens its page as a full-screen card.</summary>
    public void ClickBanner()
    {
        if (!IsBannerVisible) return;
        Answer(() => BannerClicked?.Invoke());
        // The click has already been reported at this point; what is skipped is the page, when
        // there is no world to show it in or another card is up.
        if (!World.IsRunning || card.OrNull() is not null) return;
        // Builds the data without ReportImpression, so opening the page does not raise
        // ImpressionSucceeded again.
        var info = Impression(AdFormat.Banner, "banner");
        card = AdCard.Open(this, AdFormat.Banner, "banner", Script.AdSeconds, ShowOutcome.ByPlayer);
        card.Info = info;
        Answer(() => BannerScreenPresented?.Invoke(info));
    }

    /// <summary>Answers every load the script held, with this outcome.</summary>
    public void ReleaseHeldLoads(LoadOutcome answer)
    {
        bool i, r, b;
        lock (gate)
        {
            // The held flags are copied and cleared under the lock before answering, because an
            // answer of Hold sets them again through AnswerLoad.
            i = heldInterstitialLoad; r = heldRewardedLoad; b = heldBannerLoad;
            heldInterstitialLoad = heldRewardedLoad = heldBannerLoad = false;
        }
        if (i) AnswerLoad(AdFormat.Interstitial, answer);
        if (r) AnswerLoad(AdFormat.Rewarded, answer);
        if (b) AnswerLoad(AdFormat.Banner, answer);
    }

    // ----- answers -----

    void AnswerLoad(AdFormat format, LoadOutcome outcome)
    {
        // Holding posts nothing and leaves the format's loading flag set, so further load calls
        // are ignored until the load is released.
        if (outcome == LoadOutcome.Hold)
        {
            lock (gate)
            {
                if (format == AdFormat.Interstitial) heldInterstitialLoad = true;
                else if (format == AdFormat.Rewarded) heldRewardedLoad = true;
                else heldBannerLoad = true;
            }
            return;
        }
        bool filled = outcome == LoadOutcome.Fill;
        // The flags change when the answer arrives, after Script.Latency, not when the load is
        // requested. Each format updates its state before raising its event, so a handler that
        // queries the SDK sees the new state.
        NativeThread.Post(() =>
        {
            switch (format)
            {
                case AdFormat.Interstitial:
                    lock (gate) { interstitialLoading = false; interstitialReady = filled; }
                    if (filled) InterstitialReady?.Invoke();
                    else InterstitialLoadFailed?.Invoke("No fill");
                    break;
                case AdFormat.Rewarded:
                    bool changed;
                    lock (gate)
                    {
                        rewardedLoading = false;
                        changed = rewardedAvailable != filled;
                        rewardedAvailable = filled;
                    }
                    // A failed load is reported even when availability was already false, since
                    // there is no separate load-failed event for rewarded videos. A fill is silent
                    // if a video was already available.
                    if (changed || !filled) RewardedAvailabilityChanged?.Invoke(filled);
                    break;
                default:
                    lock (gate) { bannerLoading = false; bannerLoaded = filled; }
                    if (filled) BannerLoaded?.Invoke();
                    else BannerLoadFailed?.Invoke("No fill");
                    break;
            }
        }, Script.Latency);
    }

    static void Answer(Action callback) => NativeThread.Post(callback);

    /// <summary>
    /// Shared by both Show methods, which have already checked readiness and marked the ad as
    /// spent. It takes one show outcome from the script per call.
    /// </summary>
    void Present(AdFormat format, string placement)
    {
        var outcome = Script.NextShow();
        if (outcome == ShowOutcome.Failed)
        {
            Answer(() =>
            {
                if (format == AdFormat.Interstitial) InterstitialShowFailed?.Invoke("The ad failed to play.");
                else RewardedShowFailed?.Invoke("The ad failed to play.");
            });
            // A failed video is used up, so the next one is requested here; with no card opened,
            // CardClosed will not do it.
            if (format == AdFormat.Rewarded) LoadRewarded();
            return;
        }
        card = AdCard.Open(this, format, placement, Script.AdSeconds, outcome);
        var info = ReportImpression(format, placement);
        // The card carries its impression so that CardClosed can hand the same data to the reward
        // event.
        card.Info = info;
        Answer(() =>
        {
            if (format == AdFormat.Interstitial)
            {
                InterstitialOpened?.Invoke();
                InterstitialAdInfoShown?.Invoke(info);
            }
            else RewardedOpened?.Invoke(placement);
        });
    }

    ImpressionData ReportImpression(AdFormat format, string placement)
    {
        var data = Impression(format, placement);
        Answer(() => ImpressionSucceeded?.Invoke(data));
        return data;
    }

    /// <summary>
    /// With the script's defaults a rewarded video gives unit "rewarded_video", instance
    /// "StandInNetwork_rewarded_video" and revenue 0.021.
    /// </summary>
    ImpressionData Impression(AdFormat format, string placement)
    {
        var unit = format switch
        {
            AdFormat.Interstitial => "interstitial",
            AdFormat.Rewarded => "rewarded_video",
            _ => "banner",
        };
        return new ImpressionData(unit, placement, Script.AdNetwork, Script.AdNetwork + "_" + unit, Script.Revenue(format));
    }

    internal void CardClicked(AdCard closing)
    {
        var format = closing.Format;
        Answer(() =>
        {
            if (format == AdFormat.Interstitial) InterstitialClicked?.Invoke();
            else RewardedClicked?.Invoke();
        });
    }

    /// <summary>
    /// Reached from AdCard.Close, or from its OnDestroy when the card is torn down first, in which
    /// case rewarded is false. The card's finished flag lets one of the two through.
    /// </summary>
    internal void CardClosed(AdCard closing, bool rewarded)
    {
        // The field is cleared just for the current card.
        if (card == closing) card = null;
        // These values are read now because the callbacks run later on the native thread, when the
        // card may already be destroyed.
        var format = closing.Format;
        var placement = closing.Placement;
        var info = closing.Info;
        Journal.Record("CardClosed", format, placement, rewarded);
        // a banner's page closes without a word to the game
        if (format == AdFormat.Banner) return;
        Answer(() =>
        {
            if (format == AdFormat.Interstitial)
            {
                InterstitialClosed?.Invoke();
                return;
            }
            // With RewardAfterClose unset, the reward is raised before the close in the same
            // callback. Set to two seconds, RewardedClosed is posted at once and the reward
            // follows with a two-second delay, so a game must not take a close without a reward as
            // final.
            if (rewarded && Script.RewardAfterClose is null) Rewarded(placement, info);
            RewardedClosed?.Invoke();
        });
        // some networks report the reward only after the close
        if (rewarded && format == AdFormat.Rewarded && Script.RewardAfterClose is { } late)
            NativeThread.Post(() => Rewarded(placement, info), late);
        // Requests the next video whether or not this one paid its reward.
        if (format == AdFormat.Rewarded) LoadRewarded();
    }

    /// <summary>
    /// Raises the plain event first, then the one with ad info, which is skipped when the card had
    /// no impression data.
    /// </summary>
    void Rewarded(string placement, ImpressionData? info)
    {
        RewardedRewarded?.Invoke(placement);
        if (info is not null) RewardedAdInfoRewarded?.Invoke(placement, info);
    }
}
