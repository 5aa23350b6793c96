using Platform.Native;

namespace Platform.CrossPromotion;

/// <summary>
/// Stand-in for the cross-promotion plug-in's web views: the banner in the banner strip, the
/// full-screen interstitial and rewarded pages and the more-games page, drawn from the host page and
/// creative that each show names. Every call is journalled with its arguments in the plug-in's order;
/// events go to the view's last registered listener on the main thread, from the per-frame update of
/// the views, never inside a call and at least a frame after what caused them. The script fails,
/// holds or breaks calls; the player's taps and closes can be played from code.
/// </summary>
public sealed class WebViews
{
    static readonly HttpClient PageClient = new();
    static WebViews? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    readonly Dictionary<WebViewKind, WebViewAdEventListener> listeners = new();
    readonly Dictionary<WebViewKind, HostPage> pages = new();
    readonly List<PendingEvent> pending = new();
    Action? heldShow;
    WebViewPump? pump;
    string? bannerId;
    bool loadingPage;
    WebBannerView? banner;
    WebFullScreenView? fullScreen;
    WebMoreGamesView? moreGames;

    readonly record struct PendingEvent(WebViewKind Kind, string AdId, string EventId, string Data, int Frame);

    /// <summary>The plug-in of the running game.</summary>
    public static WebViews Shared
    {
        get { lock (SharedGate) return shared ??= new WebViews(); }
        set { lock (SharedGate) shared = value; }
    }

    /// <summary>A fresh plug-in for the next run (tests).</summary>
    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    /// <summary>Calls in order, and each delivered event as "Event"(kind, adId, eventId, data).</summary>
    public CallJournal Journal { get; } = new();

    public WebViewScript Script { get; } = new();

    /// <summary>The banner view on screen or hidden, if any.</summary>
    public WebBannerView? Banner => banner.OrNull();

    /// <summary>The interstitial or rewarded page up, if any.</summary>
    public WebFullScreenView? FullScreen => fullScreen.OrNull();

    /// <summary>The more-games page up, if any.</summary>
    public WebMoreGamesView? MoreGames => moreGames.OrNull();

    /// <summary>The page the view of this kind loaded last, with its display content applied.</summary>
    public HostPage? LastPage(WebViewKind kind)
    {
        lock (gate) return pages.TryGetValue(kind, out var page) ? page : null;
    }

    /// <summary>Events posted and not yet delivered.</summary>
    public int PendingEvents
    {
        get { lock (gate) return pending.Count; }
    }

    // ----- the plug-in's calls -----

    internal void InitializeBanner() => Call(nameof(WebViewBanner.Initialize));

    internal void SetAdEventListener(WebViewKind kind, WebViewAdEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Call(nameof(SetAdEventListener), kind);
        lock (gate) listeners[kind] = listener;
    }

    internal void ShowBanner(string id, string path, string content)
    {
        Call(nameof(WebViewBanner.ShowBanner), id, path, content);
        if (bannerId is { } live && live != id)
        {
            // one banner view at a time: the one still loaded gives way
            Post(WebViewKind.Banner, live, "override", "");
            Post(WebViewKind.Banner, live, "unloaded", "");
            DestroyView(banner);
            banner = null;
        }
        bannerId = id;
        Present(() =>
        {
            var page = Load(WebViewKind.Banner, id, path, content, out var creative);
            if (page is null || creative?.Picture is not { } picture)
            {
                if (page is not null) EngineLog.Warning("[web view] The banner " + id + " has no picture to show; a banner shows PNG or JPEG only.");
                DestroyView(banner);
                banner = null;
                Post(WebViewKind.Banner, id, "shown", "false");
                return;
            }
            if (!World.IsRunning)
            {
                Post(WebViewKind.Banner, id, "shown", "false");
                return;
            }
            DestroyView(banner);
            banner = WebBannerView.Open(this, id, picture, page.Title);
            Post(WebViewKind.Banner, id, "shown", "true");
        });
    }

    internal void HideBanner()
    {
        Call(nameof(WebViewBanner.HideBanner));
        banner.OrNull()?.GameObject.SetActive(false);
        if (bannerId is { } id) Post(WebViewKind.Banner, id, "hidden", "");
    }

    internal void UnloadBanner()
    {
        Call(nameof(WebViewBanner.UnloadBanner));
        DestroyView(banner);
        banner = null;
        if (bannerId is { } id) Post(WebViewKind.Banner, id, "unloaded", "");
        bannerId = null;
    }

    internal void ShowFullScreen(WebViewKind kind, string id, string path, string content)
    {
        Call(kind == WebViewKind.Rewarded ? nameof(WebViewRewarded.ShowRewarded) : nameof(WebViewInterstitial.ShowInterstitial), id, path, content);
        if (FullScreenBusy())
        {
            EngineLog.Warning("[web view] A full-screen page is already up; " + kind + " " + id + " is not shown.");
            Post(kind, id, "shown", "false");
            return;
        }
        Present(() =>
        {
            var page = Load(kind, id, path, content, out var creative);
            if (page is null || creative is null || !World.IsRunning || FullScreenBusy())
            {
                Post(kind, id, "shown", "false");
                return;
            }
            fullScreen = WebFullScreenView.Open(this, kind, id, page, creative);
            Post(kind, id, "shown", "true");
        });
    }

    internal void ShowMoreGames(string id, string path, string content)
    {
        Call(nameof(WebViewMoreGames.ShowMoreGames), id, path, content);
        if (FullScreenBusy())
        {
            EngineLog.Warning("[web view] A full-screen page is already up; more games " + id + " is not shown.");
            Post(WebViewKind.MoreGames, id, "shown", "false");
            return;
        }
        Present(() =>
        {
            if (IsWebAddress(path))
            {
                // a page the game could not download is loaded by the view itself, off the main thread
                var mainThread = EngineMessaging.Capture();
                loadingPage = true;
                _ = Fetch(path).ContinueWith(t => mainThread?.Post(_ =>
                {
                    loadingPage = false;
                    OpenMoreGames(id, path, content, t.IsCompletedSuccessfully ? t.Result : null);
                }, null), TaskScheduler.Default);
                return;
            }
            OpenMoreGames(id, path, content, null);
        });
    }

    void OpenMoreGames(string id, string path, string content, string? fetched)
    {
        var page = fetched is not null ? FromText(WebViewKind.MoreGames, id, path, fetched, content) : Load(WebViewKind.MoreGames, id, path, content, out _);
        if (page is null || !World.IsRunning || FullScreen is not null || MoreGames is not null)
        {
            Post(WebViewKind.MoreGames, id, "shown", "false");
            return;
        }
        moreGames = WebMoreGamesView.Open(this, id, page);
        Post(WebViewKind.MoreGames, id, "shown", "true");
        var shown = string.Join(",", page.Products.Select(static p => Quote(p.PlatformId)));
        Post(WebViewKind.MoreGames, id, "impression", "{\"type\":\"impression\",\"platformIds\":[" + shown + "]}");
    }

    static bool IsWebAddress(string path) =>
        path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    static async Task<string?> Fetch(string address)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            return await PageClient.GetStringAsync(new Uri(address), timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            EngineLog.Warning("[web view] The page " + address + " does not load: " + e.Message);
            return null;
        }
    }

    HostPage? FromText(WebViewKind kind, string id, string path, string text, string content)
    {
        var page = HostPage.FromText(path, text, content, out var problem);
        if (page is null)
        {
            EngineLog.Warning("[web view] " + kind + " " + id + " not shown: " + problem + ".");
            return null;
        }
        lock (gate) pages[kind] = page;
        return page;
    }

    // ----- the script and the player -----

    /// <summary>Runs a show the script held.</summary>
    public void ReleaseHeldShow()
    {
        var show = heldShow;
        heldShow = null;
        show?.Invoke();
    }

    /// <summary>Delivers an event to the kind's last listener, as the plug-in would (next frame, main thread).</summary>
    public void Inject(WebViewKind kind, string adId, string eventId, string data) => Post(kind, adId, eventId, data);

    /// <summary>The player taps the banner; false when none is on screen.</summary>
    public bool TapBanner()
    {
        var view = Banner;
        if (view is null || !view.GameObject.ActiveSelf) return false;
        Post(WebViewKind.Banner, view.Id, "click", "");
        return true;
    }

    /// <summary>The player taps the full-screen page's creative; false when none is up.</summary>
    public bool TapCreative() => FullScreen?.Tap() ?? false;

    /// <summary>The player taps a product on the more-games page; false when the page is not up or does not list it.</summary>
    public bool TapProduct(string platformId) => MoreGames?.Tap(platformId) ?? false;

    /// <summary>The player closes the full-screen or more-games page; false when none is up.</summary>
    public bool Close() => FullScreen?.Close() ?? MoreGames?.Close() ?? false;

    // ----- views report back -----

    internal void Clicked(WebViewKind kind, string id, string data) => Post(kind, id, "click", data);

    internal void Closed(WebViewKind kind, string id, string data, object view)
    {
        if (ReferenceEquals(view, fullScreen)) fullScreen = null;
        if (ReferenceEquals(view, moreGames)) moreGames = null;
        Post(kind, id, "hidden", data);
    }

    internal void Deliver()
    {
        List<PendingEvent> due;
        int frame = Time.FrameCount;
        lock (gate)
        {
            due = pending.Where(e => e.Frame < frame).ToList();
            pending.RemoveAll(e => e.Frame < frame);
        }
        foreach (var e in due)
        {
            WebViewAdEventListener? listener;
            lock (gate) listeners.TryGetValue(e.Kind, out listener);
            Journal.Record("Event", e.Kind, e.AdId, e.EventId, e.Data);
            if (listener is null)
            {
                EngineLog.Warning("[web view] No listener for the " + e.Kind + " view; event " + e.EventId + " of " + e.AdId + " is dropped.");
                continue;
            }
            try { listener.OnAdEventReceived(e.AdId, e.EventId, e.Data); }
            catch (Exception ex) { EngineLog.Error("[web view] The " + e.Kind + " listener failed on " + e.EventId + ": " + ex); }
        }
    }

    // ----- inside -----

    void Call(string method, params object?[] arguments)
    {
        Journal.Record(method, arguments);
        Script.ThrowIfScripted();
        EnsurePump();
    }

    void Present(Action show)
    {
        if (Script.TakeHoldNextShow())
        {
            heldShow = show;
            return;
        }
        if (Script.TakeFailNextShow())
        {
            var last = Journal.Entries[^1];
            var kind = last.Method switch
            {
                nameof(WebViewBanner.ShowBanner) => WebViewKind.Banner,
                nameof(WebViewRewarded.ShowRewarded) => WebViewKind.Rewarded,
                nameof(WebViewMoreGames.ShowMoreGames) => WebViewKind.MoreGames,
                _ => WebViewKind.Interstitial,
            };
            Post(kind, (string)last.Arguments[0]!, "shown", "false");
            return;
        }
        show();
    }

    bool FullScreenBusy() => FullScreen is not null || MoreGames is not null || heldShow is not null || loadingPage;

    HostPage? Load(WebViewKind kind, string id, string path, string content, out Creative? creative)
    {
        creative = null;
        var page = HostPage.Load(path, content, out var problem);
        if (page is null)
        {
            EngineLog.Warning("[web view] " + kind + " " + id + " not shown: " + problem + ".");
            return null;
        }
        lock (gate) pages[kind] = page;
        if (kind == WebViewKind.MoreGames) return page;
        creative = Creative.Load(page.CreativePath, page.Title, out problem);
        if (creative is null)
        {
            EngineLog.Warning("[web view] " + kind + " " + id + " not shown: " + problem + ".");
            return null;
        }
        return page;
    }

    void Post(WebViewKind kind, string adId, string eventId, string data)
    {
        lock (gate) pending.Add(new PendingEvent(kind, adId, eventId, data, Time.FrameCount));
        EnsurePump();
    }

    void EnsurePump()
    {
        if (!World.IsRunning || pump.IsAlive()) return;
        pump = WebViewPump.Start(this);
    }

    static void DestroyView(Behaviour? view)
    {
        if (view.IsAlive()) EngineObject.Destroy(view!.GameObject);
    }

    static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
