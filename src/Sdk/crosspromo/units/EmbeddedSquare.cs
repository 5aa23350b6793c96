namespace Quarnel.CrossPromo;

/// <summary>
/// A video ad the game draws itself: the creative plays on a video player on the caller's scene
/// object into the caller's render texture, and at each end the next creative of the placement
/// plays, until the square is hidden. A tap tracks the click and opens the store; by configuration
/// it then hides the square or moves on to the next video.
/// </summary>
public class EmbeddedSquare : IAd
{
    const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    string? assetUrl;
    bool isVideo;
    DisplayedAdInfo currentlyDisplayedAdInfo;
    bool isDestroyed;
    VideoPlayer? videoPlayer;
    GameObject? hostObject;
    RenderTexture? renderTexture;
    Action<EmbeddedSquare>? hideElementDisplayingAd;
    Task<bool>? currentClickTask;

    public EmbeddedSquare(string assetUrl, bool isVideo, DisplayedAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        this.assetUrl = assetUrl;
        this.isVideo = isVideo;
        currentlyDisplayedAdInfo = adInfo;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>Each creative shown runs its impression; when off, the owner calls <see cref="Impress"/>.</summary>
    public bool AutoExecuteImpression { get; set; } = true;

    /// <summary>At the end of a video, go on to the next creative.</summary>
    public bool AutoDisplayNextCreation { get; set; } = true;

    /// <summary>Without rotation: loop the video (true) or hide at its end (false).</summary>
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>The creative on screen, for the owner's caption.</summary>
    public DisplayedAdInfo AdInfo => currentlyDisplayedAdInfo;

    /// <summary>The creative is a video (always, for this unit).</summary>
    public bool IsVideo => isVideo;

    /// <summary>The local file of the creative on screen.</summary>
    public string? AssetUrl => assetUrl;

    /// <summary>The player while the square plays; none before the first show and after hiding.</summary>
    public VideoPlayer? Player => videoPlayer;

    /// <summary>Hidden for good: every later call is refused.</summary>
    public bool IsDestroyed => isDestroyed;

    /// <summary>A tap whose tracking has not finished yet; taps meanwhile are ignored.</summary>
    public bool IsClickPending => currentClickTask is not null;

    /// <summary>Where a tap reads the unit's configuration; the registry's section unless a test swaps it.</summary>
    internal Func<CrossPromoConfigNode?> ReadSection { get; set; } =
        static () => Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey);

    /// <summary>Not for this unit: the square needs a texture and a scene object to play on.</summary>
    public void Show() => Exceptions.Throw(new NotSupportedException(
        "Show() is not supported for EmbeddedSquare. Use Show(targetTexture, host, hideElementDisplayingAdHandler) with the render texture and the host object instead."));

    /// <summary>Starts playing into the texture; the callback is how <see cref="Hide"/> tells the owner to take down whatever shows it.</summary>
    public void Show(RenderTexture? targetTexture, GameObject? host, Action<EmbeddedSquare>? hideElementDisplayingAdHandler)
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }

        if (hideElementDisplayingAdHandler is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(hideElementDisplayingAdHandler)));
            return;
        }

        if (!host.IsAlive())
        {
            Exceptions.Throw(new ArgumentNullException(nameof(host)));
            return;
        }

        if (targetTexture is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(targetTexture)));
            return;
        }

        renderTexture = targetTexture;
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        hostObject = host;
        if (ThreadUtility.IsMainThread)
            ShowInternal();
        else
            ThreadUtility.ExecuteOnMainThread(ShowInternal);
    }

    void ShowInternal()
    {
        if (isDestroyed || !hostObject.IsAlive())
            return;
        videoPlayer ??= hostObject.AddComponent<VideoPlayer>();
        videoPlayer.RenderMode = VideoRenderMode.RenderTexture;
        videoPlayer.TargetTexture = renderTexture;
        videoPlayer.AudioOutput = VideoAudioOutput.None;
        videoPlayer.LoopPointReached -= VideoPlayerOnLoopPointReached;
        videoPlayer.LoopPointReached += VideoPlayerOnLoopPointReached;
        videoPlayer.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        // the player starts by itself once it has the address
        videoPlayer.Url = assetUrl;
        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + currentlyDisplayedAdInfo.promotedAppId + ".");
        if (AutoExecuteImpression)
            ExecuteImpression();
    }

    void ExecuteImpression() =>
        Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo, doAdvanceQueue: true);

    /// <summary>Runs the impression of the creative on screen, when the owner runs them (each call counts).</summary>
    public void Impress()
    {
        if (CanBeUsed() && !AutoExecuteImpression)
            ExecuteImpression();
    }

    void VideoPlayerOnLoopPointReached(VideoPlayer player)
    {
        player.LoopPointReached -= VideoPlayerOnLoopPointReached;
        if (AutoDisplayNextCreation)
            Next();
        else if (!LoopCreationInManualMode)
            OnNoAdAvailable();
    }

    /// <summary>The next creative of the placement on the same player and texture; hides when there is none.</summary>
    public void Next()
    {
        Log.Info("[CP] Attempt to create the next ad in Embedded square.");
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }

        if (Core.GetService<CrossPromoService>()?.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.placementIdentifier ?? "") is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            ShowInternal();
            return;
        }

        OnNoAdAvailable();
    }

    /// <summary>The next creative after this many seconds; zero or less at once (a negative delay is a caller's mistake).</summary>
    public void DelayedNext(float delayInSeconds)
    {
        if (delayInSeconds < 0f)
            EngineLog.Warning("[CP] Delay has been set to be less than 0!");
        if (delayInSeconds < float.Epsilon)
        {
            Next();
            return;
        }

        var milliseconds = (int)(delayInSeconds * 1000f);
        void Step()
        {
            try
            {
                Next();
            }
            catch (Exception e)
            {
                Exceptions.Throw(e);
            }
        }

        if (Core.BehaviourHost is { } host)
        {
            host.InvokeAfterRealtime(Step, milliseconds / 1000f);
            return;
        }

        _ = Task.Delay(milliseconds).ContinueWith(_ => ThreadUtility.ExecuteOnMainThread(Step), TaskScheduler.Default);
    }

    void OnNoAdAvailable()
    {
        Log.Info("[CP] No ad is available for embedded square.");
        Hide();
    }

    /// <summary>Stops for good: the player goes, the owner's callback runs, then <see cref="Hidden"/>.</summary>
    public void Hide()
    {
        if (!CanBeUsed())
            return;
        isDestroyed = true;
        if (videoPlayer is not null)
        {
            videoPlayer.LoopPointReached -= VideoPlayerOnLoopPointReached;
            if (videoPlayer.IsAlive())
            {
                videoPlayer.Stop();
                EngineObject.Destroy(videoPlayer);
            }

            videoPlayer = null;
        }

        hideElementDisplayingAd?.Invoke(this);
        hostObject = null;
        renderTexture = null;
        Hidden?.Invoke();
        Hidden = null;
        hideElementDisplayingAd = null;
        Log.Info("[CP] Hiding embedded square.");
    }

    public void Destroy() => Hide();

    /// <summary>A tap: tracks the click and opens the store, then acts as the unit's configuration says.</summary>
    public void Click()
    {
        try
        {
            if (!CanBeUsed() || currentClickTask is not null)
                return;
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            var task = service.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
            currentClickTask = task;
            // waited on before the section is read, so a tap that fails below still frees the square for the next one
            _ = WaitForClick(task);
            var section = ReadSection();
            if (section is null)
                Exceptions.Throw(new NullReferenceException("The \"CrossPromo\" section could not be read."));
            Clicked?.Invoke();
            var configuration = section?.embeddedSquareConfiguration;
            switch (configuration?.behaviourOnClick ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    var delay = configuration?.nextVideoDelay ?? 0f;
                    void NextOnce()
                    {
                        Clicked -= NextOnce;
                        DelayedNext(delay);
                    }

                    Clicked += NextOnce;
                    break;
                default:
                    Exceptions.Throw(new ArgumentOutOfRangeException(nameof(configuration.behaviourOnClick), configuration?.behaviourOnClick, null));
                    break;
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    async Task WaitForClick(Task<bool> task)
    {
        bool clicked;
        try
        {
            clicked = await task;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
            clicked = false;
        }

        currentClickTask = null;
        currentlyDisplayedAdInfo.alreadyClicked = clicked;
    }

    bool CanBeUsed()
    {
        if (!isDestroyed)
            return true;
        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }
}
