/*
 * Builds the sats widgets in code from the UIBuild helpers and hands them to the components that
 * run them: FTUEPrompt for the hints, UISatsRV for the offer and ScreenBTCFTUE for the intro.
 * BuildButton can be called on its own, ahead of Build, when the button has to join the HUD's
 * groups. Each component's object is switched off while its fields are filled and switched on
 * last, so the component does not start with empty references. Positions are offsets from an
 * anchor, with x to the right and y upwards.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Rewards;

/// <summary>
/// What the gameplay scene shows of earning sats: the bonus-video button beside the sats counter with
/// its offer, the first-run intro, and the two passing hints. The button goes in before the HUD's
/// groups are made, so it fades with the counter; the rest after, so the intro lies over the whole HUD.
/// </summary>
public static class SatsEarningLayout
{
    public const string BonusButtonName = "SatsBonusButton";
    public const string OfferName = "SatsRVScreen";
    public const string IntroName = "BTCFTUEScreen";
    public const string IntroTitle = "EARN BITCOIN!";
    /// <summary>
    /// BuildIntro makes one label per entry, so adding a line here also lengthens the column
    /// towards the start button.
    /// </summary>
    public static readonly string[] IntroLines =
    [
        "Win levels to earn sats",
        "Coins and videos earn sats too",
        "Cash out from 5 sats",
    ];
    public const string CounterHint = "Win levels to earn sats";
    public const string BonusHint = "Watch a video for bonus sats";

    /// <summary>
    /// Anchors as fractions of the parent. From TopRight, negative offsets lead left and down into
    /// the screen.
    /// </summary>
    static readonly Vector2 TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    static readonly Color Sats = Color.FromBytes(0xF7, 0x93, 0x1A), Card = new(0.12f, 0.13f, 0.18f, 0.98f);
    static readonly Color Blue = new(0.2f, 0.45f, 0.85f), Grey = new(0.35f, 0.36f, 0.4f), Ink = new(0.15f, 0.1f, 0f);
    // left of the sats counter, on its row
    static readonly Vector2 BonusAt = new(-380f, -322f);

    public static void BuildButton(Transform hud)
    {
        // The caption is empty because the play icon added next takes its place.
        var bonus = Button(BonusButtonName, hud, TopRight, BonusAt, new Vector2(84f, 76f), "", Blue, ZBDAPI.ShowSatsRVScreen);
        Icon(bonus.Transform, new Vector2(0f, 0f), 50f);
    }

    /// <summary>The hints, the offer and the intro; with <paramref name="button"/> the bonus button too (scenes without the HUD's groups).</summary>
    public static void Build(Transform hud, Transform root, bool button = false)
    {
        // Leave this false when BuildButton has already been called for the same HUD, or there
        // will be two bonus buttons on one spot.
        if (button) BuildButton(hud);
        // The two bubbles overlap on screen, so their times must not. With delays of 20 and 60
        // seconds and a stay of 5, counted from the same start, they show at 20 to 25 and at 60 to
        // 65.
        Hint("SatsHint", hud, new Vector2(-260f, -412f), CounterHint, "sats", 20f);
        Hint("SatsBonusHint", hud, new Vector2(-360f, -412f), BonusHint, "sats_bonus", 60f);
        BuildOffer(root);
        BuildIntro(root);
    }

    static void Icon(Transform parent, Vector2 at, float size)
    {
        var icon = Image("VideoIcon", parent, Centre, at, new Vector2(size, size), Color.White);
        icon.Sprite = GamePictures.Play;
        // Lets a tap on the icon through to the button beneath it.
        icon.RaycastTarget = false;
    }

    static void Hint(string name, Transform hud, Vector2 at, string text, string id, float after)
    {
        var bubble = Rect(name, hud, TopRight, at, new Vector2(560f, 84f));
        var back = bubble.GameObject.AddComponent<Image>();
        back.Color = new Color(1f, 1f, 1f, 0.96f);
        back.RaycastTarget = false;
        Label("Text", bubble, Centre, Vector2.Zero, new Vector2(550f, 84f), text, 40, TextAnchor.MiddleCenter, Ink).FontStyle = FontStyle.Bold;
        // The prompt component sits on an object of its own, not on the bubble it controls, so
        // hiding the bubble does not switch off the component as well.
        var holder = new GameObject(name + "Prompt", hud);
        holder.SetActive(false);
        var prompt = holder.AddComponent<FTUEPrompt>();
        prompt.ID = id;
        prompt.showAfterSeconds = after;
        prompt.hideAfterSeconds = 5f;
        prompt.prompt = bubble.GameObject;
        holder.SetActive(true);
    }

    static void BuildOffer(Transform root)
    {
        var screenObject = Fill(OfferName, root).GameObject;
        // Stays off until the panel and both buttons are assigned below.
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        var panel = Panel("SatsRVPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.7f));
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(860f, 820f), Card);
        // The card takes taps itself, so one that misses the buttons does not pass through it.
        card.RaycastTarget = true;
        var c = card.Transform;
        Label("Title", c, Centre, new Vector2(0f, 290f), new Vector2(800f, 120f), "BONUS SATS", 80).FontStyle = FontStyle.Bold;
        Coin(c, new Vector2(0f, 110f), 180f);
        Label("Text", c, Centre, new Vector2(0f, -50f), new Vector2(800f, 100f), BonusHint, 46);
        // The click action is empty here; the button is handed to UISatsRV below. The leading
        // spaces in the caption push the word right to make room for the icon at x = -150.
        var accept = Button("AcceptButton", c, Centre, new Vector2(0f, -180f), new Vector2(560f, 130f), "      WATCH", Sats, static () => { });
        Caption(accept).Color = Ink;
        Icon(accept.Transform, new Vector2(-150f, 0f), 70f);
        var cancel = Button("CancelButton", c, Centre, new Vector2(0f, -320f), new Vector2(400f, 90f), "No thanks", Grey, static () => { });
        Caption(cancel).FontSize = 44;
        var screen = screenObject.AddComponent<UISatsRV>();
        screen.panel = panel.GameObject;
        screen.acceptButton = accept;
        screen.cancelButton = cancel;
        screenObject.SetActive(true);
    }

    static void BuildIntro(Transform root)
    {
        var screenObject = Fill(IntroName, root).GameObject;
        // Must be off before ScreenBTCFTUE is added: its Awake may call Show, which starts the
        // countdown and locks the button through the fields set below. With those fields empty,
        // Show would skip both the dimming and the lock.
        screenObject.SetActive(false);
        var panel = Panel("BTCFTUEPanel", screenObject.Transform, new Color(0.06f, 0.07f, 0.1f, 0.96f));
        var p = panel.Transform;
        Label("Title", p, Centre, new Vector2(0f, 620f), new Vector2(1000f, 160f), IntroTitle, 100, TextAnchor.MiddleCenter, Sats).FontStyle = FontStyle.Bold;
        Coin(p, new Vector2(0f, 320f), 320f);
        // Each line sits 130 below the one before: the three are at y = 30, -100 and -230.
        for (int i = 0; i < IntroLines.Length; i++)
            Label("Line" + i, p, Centre, new Vector2(0f, 30f - i * 130f), new Vector2(1000f, 110f), IntroLines[i], 58);
        // The group wraps the button, so a single alpha value dims the disc and its countdown text
        // together.
        var group = Rect("StartGroup", p, Bottom, new Vector2(0f, 330f), new Vector2(300f, 300f)).GameObject.AddComponent<CanvasGroup>();
        var start = Button("StartButton", group.Transform, Centre, Vector2.Zero, new Vector2(260f, 260f), "", Sats, static () => { });
        start.GetComponent<Image>()!.Sprite = GamePictures.Disc;
        var countdown = Label("Countdown", start.Transform, Centre, Vector2.Zero, new Vector2(260f, 260f), "", 120, TextAnchor.MiddleCenter, Ink);
        countdown.FontStyle = FontStyle.Bold;
        var screen = screenObject.AddComponent<ScreenBTCFTUE>();
        screen.panel = panel.GameObject;
        screen.countdownTXT = countdown;
        screen.buttonOpacity = group;
        screen.startBTN = start;
        // ScreenBTCFTUE does not subscribe to its button itself; without this line a press would
        // not close the intro.
        start.OnClick.AddListener(screen.OnClickBeginGame);
        screenObject.SetActive(true);
    }

    /// <summary>
    /// Relies on the button helper naming its text child "Label"; if that name changes, this throws
    /// on the missing child.
    /// </summary>
    static Text Caption(Button button) => button.Transform.Find("Label")!.GetComponent<Text>()!;

    /// <summary>The sats coin: an orange disc with its "S".</summary>
    static void Coin(Transform parent, Vector2 at, float size)
    {
        var coin = Image("SatsCoin", parent, Centre, at, new Vector2(size, size), Sats);
        coin.Sprite = GamePictures.Disc;
        coin.RaycastTarget = false;
        // The font size follows the disc at 0.65 of its diameter, so the sign keeps its proportion
        // on both the small and the large coin.
        Label("Sign", coin.Transform, Centre, Vector2.Zero, new Vector2(size, size), "S", (int)(size * 0.65f), TextAnchor.MiddleCenter, Ink).FontStyle = FontStyle.Bold;
    }
}
