/*
 * Shows a modal card for one web address and carries out the player's choice. Open makes the
 * object, pauses the game and builds the widgets; from then on Update drives the card, first
 * playing at most one scripted press, then polling the running request. Go decides what happens to
 * an address: hand it to the app, declare it out of reach, or fetch it. Answered sends a redirect
 * back into Go or ends with a status text. Every way out through Close ends the pause and takes
 * the card off its browser.
 */
using System.Numerics;

namespace Platform.Browser;

/// <summary>
/// The browser's page as this desktop build can show it: a card over everything that names the host
/// being opened and takes every touch, with the game paused behind it. "Continue" fetches a loopback
/// page (one redirect hop at a time, up to a few), "Back to the game" closes it.
/// </summary>
public sealed class BrowserCard : Behaviour
{
    public const int SortOrder = 31000;
    public const string ContinueCaption = "Continue";
    public const string BackCaption = "Back to the game";
    /// <summary>
    /// Counted over the card's whole life: the fifth redirect is still followed, the sixth is
    /// reported as a plain status.
    /// </summary>
    const int MaxHops = 5;

    public enum Stage { Asking, Loading, Done }

    Browser? browser;
    /// <summary>
    /// Replaced at each hop, so Host names the page reached last while the title and address bar
    /// keep the first host.
    /// </summary>
    Uri address = null!;
    readonly FullScreenPause pause = new();
    WebRequest? request;
    int hops;
    bool scriptRead;
    Text? title, status;
    GameObject? continueButton;

    public Stage State { get; private set; }

    /// <summary>What the card says under its title.</summary>
    public string StatusText => status?.Value ?? "";

    public string Host => address.Host;

    internal static BrowserCard Open(Browser browser, Uri address)
    {
        var go = new GameObject("BrowserCard");
        GameObject.DontDestroyOnLoad(go);
        var card = go.AddComponent<BrowserCard>();
        card.browser = browser;
        card.address = address;
        card.pause.Begin();
        // Build reads the host from the address, so the fields have to be set before it runs.
        card.Build();
        return card;
    }

    void Build()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        GameObject.AddComponent<ModalOverlay>();
        var backdrop = Rect("Backdrop", Transform, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.8f);

        var body = Rect("Card", Transform, Vector2.Zero, new Vector2(900, 900));
        body.GameObject.AddComponent<Image>().Color = new Color(0.96f, 0.96f, 0.97f);
        var bar = Rect("AddressBar", body.Transform, new Vector2(0, 380), new Vector2(860, 90));
        bar.GameObject.AddComponent<Image>().Color = new Color(0.85f, 0.86f, 0.88f);
        var host = Label("Host", bar, Vector2.Zero, 40, address.Host, new Color(0.2f, 0.2f, 0.25f));
        host.ResizeTextForBestFit = true;
        title = Label("Title", body, new Vector2(0, 200), 60, "Opening " + address.Host, new Color(0.1f, 0.1f, 0.15f));
        title.ResizeTextForBestFit = true;
        title.ResizeTextMinSize = 36;
        title.ResizeTextMaxSize = 60;
        title.FontStyle = FontStyle.Bold;
        status = Label("Status", body, new Vector2(0, 30), 40, "This page opens in your browser.", new Color(0.3f, 0.3f, 0.35f));
        status.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Label gives a font size of 40 a box 88 high (40 × 2.2); wrapped messages need more,
        // hence 160.
        status.RectTransform.SizeDelta = new Vector2(820, 160);
        continueButton = ButtonOf("Continue", body, new Vector2(0, -160), ContinueCaption, new Color(0.15f, 0.45f, 0.85f), Continue).GameObject;
        ButtonOf("Back", body, new Vector2(0, -320), BackCaption, new Color(0.55f, 0.56f, 0.6f), Back);
    }

    public override void Update()
    {
        if (!scriptRead)
        {
            // Set even when no step is queued: a card that found none waits for the player, and
            // steps scripted later go to the next card.
            scriptRead = true;
            switch (browser?.NextStep())
            {
                case BrowserStep.Continue: Continue(); break;
                case BrowserStep.Cancel: Back(); return;
            }
        }
        if (request is { IsDone: true } done)
        {
            // Cleared before the answer is handled, because a redirect may store a new request
            // here that clearing afterwards would lose.
            request = null;
            Answered(done);
        }
    }

    /// <summary>The player pressed "Continue".</summary>
    public void Continue()
    {
        // Presses during loading or after the end are ignored, so a second tap starts no second
        // request.
        if (State != Stage.Asking) return;
        Go(address);
    }

    /// <summary>The player pressed "Back to the game".</summary>
    public void Back() => Close();

    void Go(Uri to)
    {
        address = to;
        // Tested before the reachability check, since an app link need not be a loopback http
        // address and would otherwise end as out of reach.
        if (browser?.AppLinks.Claims(to.AbsoluteUri) == true)
        {
            // the page sent the player back into the app: the phone opens it with the link
            EngineLog.Info("[browser] the page opens the app; back to the game.");
            browser.AppLinks.Send(to.AbsoluteUri);
            Close();
            return;
        }
        if (!Browser.IsLoopback(to) || (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps))
        {
            Finish($"{to.Host} is out of reach from this desktop build.");
            return;
        }
        State = Stage.Loading;
        SetStatus("Loading " + to.Host + "...");
        // Redirects come back to Answered instead of being followed silently, so each target
        // passes the checks above.
        request = new WebRequest(to.AbsoluteUri) { FollowRedirects = false, Timeout = TimeSpan.FromSeconds(10) };
        // started at once, not from a worker: a page is asked for on a tap, and its answer should not wait for one
        _ = request.SendAsync();
    }

    void Answered(WebRequest r)
    {
        if (r.StatusCode is >= 300 and < 400 && Header(r, "Location") is { Length: > 0 } location
            && Uri.TryCreate(address, location, out var next) && ++hops <= MaxHops)
        {
            State = Stage.Asking;
            Go(next);
            return;
        }
        if (r.StatusCode == 0) Finish($"{address.Host} did not answer.");
        else Finish($"{address.Host} answered with status {r.StatusCode}.");
    }

    static string? Header(WebRequest r, string name)
    {
        foreach (var (key, value) in r.ResponseHeaders)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    void Finish(string text)
    {
        State = Stage.Done;
        SetStatus(text);
        // Only the way back remains once the card is done.
        continueButton?.SetActive(false);
    }

    void SetStatus(string text)
    {
        if (status is not null) status.Value = text;
    }

    public void Close()
    {
        // Makes a repeated Close harmless.
        if (!this.IsAlive()) return;
        pause.End();
        // Only the browser's current card is cleared, so closing an older one cannot drop its
        // successor.
        if (browser is not null && ReferenceEquals(browser.Card, this)) browser.Card = null;
        Destroy(GameObject);
    }

    /// <summary>
    /// Covers destruction that bypasses Close; after Close it ends the pause a second time, which
    /// End has to tolerate.
    /// </summary>
    public override void OnDestroy() => pause.End();

    static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static Text Label(string name, RectTransform parent, Vector2 position, int size, string value, Color color)
    {
        var text = Rect(name, parent.Transform, position, new Vector2(820, size * 2.2f)).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.Value = value;
        // Keeps a caption from catching the tap meant for the button beneath it.
        text.RaycastTarget = false;
        return text;
    }

    static Button ButtonOf(string name, RectTransform parent, Vector2 position, string caption, Color color, Action onClick)
    {
        var rt = Rect(name, parent.Transform, position, new Vector2(640, 130));
        rt.GameObject.AddComponent<Image>().Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = Label("Label", rt, Vector2.Zero, 50, caption, Color.White);
        label.FontStyle = FontStyle.Bold;
        return button;
    }
}
