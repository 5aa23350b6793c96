using System.Numerics;

namespace Platform.Mediation;

/// <summary>
/// What the player sees of an <see cref="AdCard"/>: a canvas above everything, a modal overlay that
/// takes all input while the ad is up, a dark backdrop, a card with the ad's kind, placement and
/// countdown, and a close button that appears when the card may be closed. Tapping the card body
/// counts as a click on the ad; the finished countdown's "Close" closes it.
/// </summary>
sealed class AdCardView : Behaviour
{
    public const int SortOrder = 30000;

    AdCard? card;
    Text? countdown;
    GameObject? closeButton;
    string shown = "";

    public static void Attach(AdCard card)
    {
        var go = card.GameObject;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        go.AddComponent<ModalOverlay>();

        var backdrop = Rect("Backdrop", go.Transform);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.85f);

        var body = Rect("Card", go.Transform, size: new Vector2(900, 1500));
        body.GameObject.AddComponent<Image>().Color = card.Format == AdFormat.Rewarded ? new Color(0.16f, 0.3f, 0.55f) : new Color(0.25f, 0.25f, 0.3f);
        body.GameObject.AddComponent<Button>().OnClick.AddListener(card.Click);

        Label("Title", body, new Vector2(0, 560), 72, card.Title);
        Label("Placement", body, new Vector2(0, 440), 40, card.Placement);
        Label("Sponsor", body, new Vector2(0, 0), 48, "Your ad here");
        var view = go.AddComponent<AdCardView>();
        view.card = card;
        view.countdown = Label("Countdown", body, new Vector2(0, -560), 56, card.CountdownText);
        // once the countdown has run out it reads "Close" (or "Reward earned - close"), so it closes like the X;
        // before that it is part of the ad
        view.countdown.GameObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            if (card.Completed) card.Close();
            else card.Click();
        });

        var close = Rect("Close", body, new Vector2(370, 680), new Vector2(120, 120));
        close.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.9f);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(() => card.Close());
        var x = Label("X", close, Vector2.Zero, 64, "X");
        x.Color = Color.Black;
        view.closeButton = close.GameObject;
        view.Refresh();
    }

    public override void Update() => Refresh();

    void Refresh()
    {
        if (!card.IsAlive()) return;
        closeButton?.SetActive(card.CanClose);
        var text = card.CountdownText;
        if (text == shown || countdown is null) return;
        shown = text;
        countdown.Value = text;
    }

    static RectTransform Rect(string name, Transform parent, Vector2 position = default, Vector2 size = default)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    static Text Label(string name, RectTransform parent, Vector2 position, int size, string value)
    {
        var text = Rect(name, parent.Transform, position, new Vector2(840, size * 1.6f)).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.Value = value;
        return text;
    }
}
