using System.Globalization;
using System.Numerics;

namespace Platform.CrossPromotion;

/// <summary>
/// A full-screen web-view page as the player sees it: above everything, taking every input, with the
/// game paused behind it as behind any full-screen ad. A picture creative is drawn; a video plays as
/// the video stand-in's placeholder frame in a card naming the promoted app. "Sponsored", a close X
/// and, on a rewarded page, a countdown of the creative's length. A tap on the creative is a click;
/// the close reports the page hidden (a rewarded page: whether the countdown ran out).
/// </summary>
public sealed class WebFullScreenView : Behaviour
{
    public const int SortOrder = 30001;

    readonly FullScreenPause pause = new();
    WebViews? owner;
    VideoPlayer? player;
    Text? countdown;
    float pictureElapsed, length;
    bool finished;
    string shownCountdown = "";

    public WebViewKind Kind { get; private set; }
    public string Id { get; private set; } = "";
    public HostPage? Page { get; private set; }
    public Creative? Creative { get; private set; }

    /// <summary>Real seconds the creative has run.</summary>
    public float Elapsed => player is not null ? player.Time : pictureElapsed;

    /// <summary>Seconds the rewarded countdown runs: the video's length, or the script's time for a picture.</summary>
    public float Length => length;

    /// <summary>True once the creative has run its length (a rewarded page then pays).</summary>
    public bool Completed => Elapsed >= length;

    public string CountdownText => Completed ? "Reward earned" : "Reward in " + Math.Ceiling(length - Elapsed).ToString("0", CultureInfo.InvariantCulture) + " s";

    internal static WebFullScreenView Open(WebViews owner, WebViewKind kind, string id, HostPage page, Creative creative)
    {
        var go = new GameObject(kind == WebViewKind.Rewarded ? "CrossPromoRewarded" : "CrossPromoInterstitial");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        go.AddComponent<ModalOverlay>();
        var view = go.AddComponent<WebFullScreenView>();
        view.owner = owner;
        view.Kind = kind;
        view.Id = id;
        view.Page = page;
        view.Creative = creative;
        view.length = creative.Video?.Length ?? owner.Script.PictureSeconds;
        view.pause.Begin();
        view.Build();
        EngineLog.Info("[web view] " + kind + " " + id + " for " + page.Title + " on screen (" + view.length.ToString("0.#", CultureInfo.InvariantCulture) + " s).");
        return view;
    }

    void Build()
    {
        var root = Transform;
        var backdrop = WebViewWidgets.Rect("Backdrop", root);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.04f, 0.96f);

        if (Creative!.Picture is { } picture)
        {
            // the picture keeps its shape inside the page, as large as it fits
            var fit = Math.Min(1000f / picture.Width, 1500f / picture.Height);
            var rect = WebViewWidgets.Rect("Creative", root, new Vector2(0, -40), new Vector2(picture.Width * fit, picture.Height * fit));
            rect.GameObject.AddComponent<RawImage>().Texture = picture;
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => Tap());
        }
        else
        {
            var card = WebViewWidgets.Rect("Creative", root, new Vector2(0, 0), new Vector2(1000, 900));
            card.GameObject.AddComponent<Image>().Color = new Color(0.07f, 0.08f, 0.11f);
            card.GameObject.AddComponent<Button>().OnClick.AddListener(() => Tap());
            WebViewWidgets.Label("AppName", card, new Vector2(0, 300), 72, Page!.Title);
            // the video stand-in's placeholder frame (the clip's name, its time and a progress bar), drawn into the card
            var frame = WebViewWidgets.Rect("Video", card.Transform, new Vector2(0, -60), new Vector2(900, 506));
            var screen = frame.GameObject.AddComponent<RawImage>();
            screen.RenderTexture = new RenderTexture(960, 540, "Cross-promotion video");
            player = frame.GameObject.AddComponent<VideoPlayer>();
            player.TargetTexture = screen.RenderTexture;
            player.Clip = Creative.Video;
        }

        var sponsored = WebViewWidgets.Label("Sponsored", root, new Vector2(-380, 880), 40, "Sponsored");
        sponsored.Color = new Color(0.85f, 0.85f, 0.85f);
        var close = WebViewWidgets.Rect("Close", root, new Vector2(450, 860), new Vector2(120, 120));
        close.GameObject.AddComponent<Image>().Color = new Color(0.92f, 0.92f, 0.92f);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => Close());
        WebViewWidgets.Label("X", close, Vector2.Zero, 64, "X").Color = Color.Black;
        if (Kind == WebViewKind.Rewarded)
            countdown = WebViewWidgets.Label("Countdown", root, new Vector2(0, -860), 56, CountdownText);
        Refresh();
    }

    public override void Update()
    {
        if (finished) return;
        if (player is null) pictureElapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    void Refresh()
    {
        if (countdown is not null && CountdownText != shownCountdown)
        {
            shownCountdown = CountdownText;
            countdown.Value = shownCountdown;
        }
    }

    /// <summary>The player taps the creative.</summary>
    public bool Tap()
    {
        if (finished) return false;
        owner?.Clicked(Kind, Id, "");
        return true;
    }

    /// <summary>The player presses the close X; a rewarded page reports whether its countdown ran out.</summary>
    public bool Close()
    {
        if (finished) return false;
        finished = true;
        var data = Kind == WebViewKind.Rewarded ? (Completed ? "True" : "False") : "";
        EngineLog.Info("[web view] " + Kind + " " + Id + " closed" + (Kind == WebViewKind.Rewarded ? (Completed ? " with its reward." : " without reward.") : "."));
        pause.End();
        owner?.Closed(Kind, Id, data, this);
        Destroy(GameObject);
        return true;
    }

    public override void OnDestroy()
    {
        // torn down from outside (the world ending): the game must not stay paused
        if (finished) return;
        finished = true;
        pause.End();
    }
}
