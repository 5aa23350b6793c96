/*
 * Builds the rewards interface in code, with no prefab or scene file: `Build` creates the wallet,
 * the captcha and the counter in turn. Each builder lays out its pictures, labels and buttons
 * first, then adds the component that runs them and hands it the finished pieces through its
 * public fields. The object that carries the component stays switched off until those fields are
 * set, so nothing starts with half of them missing. The captcha and the counter switch themselves
 * on, while the wallet is returned still off and `Build` switches it on last.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Rewards;

/// <summary>
/// The rewards interface of the gameplay scene: the HUD's sats counter with its cash-out panel, hint
/// and coin burst; the wallet screen it opens; and the captcha screen over that. The back key closes
/// the top one.
/// </summary>
public static class WalletLayout
{
    public const string CounterName = "SatsBalance";
    public const string CashOutName = "CashOutPanel";
    public const string WalletName = "WalletScreen";
    public const string CaptchaName = "CaptchaScreen";
    public const string CashOutCaption = "CASH OUT";
    public const string PromptName = "CashOutPrompt";
    public const string PromptText = "Cash out your sats!";

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at its bottom left, so offsets from a top
    /// anchor have a negative y and offsets from the right edge a negative x.
    /// </summary>
    static readonly Vector2 TopRight = new(1f, 1f), Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), TopLeft = new(0f, 1f);
    static readonly Color Gold = Color.FromBytes(0xFF, 0xDC, 0x31), Sats = Color.FromBytes(0xF7, 0x93, 0x1A);
    static readonly Color CardColour = new(0.12f, 0.13f, 0.18f, 1f), Blue = new(0.2f, 0.45f, 0.85f), Grey = new(0.35f, 0.36f, 0.4f);
    /// <summary>
    /// Shared by the counter and its hint, which is placed at (-180 - 250, -322 - 95) = (-430,
    /// -417), so moving this moves both; the cash-out panel follows as a child of the counter.
    /// </summary>
    static readonly Vector2 CounterAt = new(-180f, -322f);

    /// <summary>The counter goes into <paramref name="hud"/> (the money group takes it in); the burst and screens into <paramref name="root"/>.</summary>
    public static void Build(Transform hud, Transform root)
    {
        // Later children of the root draw over earlier ones, so this order matters: the captcha
        // lies above the wallet, and the coin emitters that `BuildCounter` adds lie above both.
        var wallet = BuildWallet(root);
        BuildCaptcha(root);
        BuildCounter(hud, root);
        // `BuildWallet` leaves its screen off, so the wallet first wakes here, when the captcha
        // and the counter are already in place.
        wallet.GameObject.SetActive(true);
    }

    static UiSatsBalance BuildCounter(Transform hud, Transform root)
    {
        // under the coin amount, right of the level strip's row; the cash-out panel opens beside it
        var block = Rect(CounterName, hud, TopRight, CounterAt, new Vector2(300f, 76f));
        var back = block.GameObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.45f);
        // The dark backing is only decoration; without this it would catch touches meant for
        // whatever lies behind the counter.
        back.RaycastTarget = false;
        var coin = Image("SatsCoin", block, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(58f, 58f), Sats);
        coin.Sprite = GamePictures.Disc;
        Label("Sign", coin.Transform, Centre, Vector2.Zero, new Vector2(58f, 58f), "S", 40).FontStyle = FontStyle.Bold;
        // `UiSatsBalance` parses this text back into a number when it counts, so the unit has a
        // label of its own. The "0" is replaced by the last amount shown as soon as the counter
        // starts.
        var counter = Label("Amount", block, Centre, new Vector2(-5f, 0f), new Vector2(150f, 76f), "0", 54, TextAnchor.MiddleRight);
        counter.FontStyle = FontStyle.Bold;
        Label("Unit", block, new Vector2(1f, 0.5f), new Vector2(-40f, -3f), new Vector2(76f, 76f), "sats", 32, TextAnchor.MiddleLeft, Gold);

        // collapsed to no height, its mask hides the button
        var panel = Rect(CashOutName, block, new Vector2(0f, 1f), new Vector2(-14f, 0f), new Vector2(270f, 76f));
        // With the pivot in the top right corner, a change of height moves only the bottom edge,
        // so the panel unrolls downwards. The position is set again for the new pivot: the panel's
        // right edge sits 14 units left of the counter's left edge.
        panel.Pivot = new Vector2(1f, 1f);
        panel.AnchoredPosition = new Vector2(-14f, 0f);
        panel.GameObject.AddComponent<RectMask2D>();
        // Hung from the panel's top at half its own height (76 / 2 = 38), so it stays put while
        // the panel's height animates and the mask uncovers it. The handler is empty because the
        // component that answers the click does not exist yet; the real one is added below.
        var button = Button("CashOutButton", panel, Top, new Vector2(0f, -38f), new Vector2(270f, 76f), CashOutCaption, Gold, static () => { });
        var caption = button.Caption();
        caption.Color = new Color(0.15f, 0.1f, 0f);
        caption.FontSize = 44;

        // a passing hint: it lies over the upgrade buttons for a few seconds and takes no touches
        var prompt = Rect(PromptName, hud, TopRight, new Vector2(CounterAt.X - 250f, CounterAt.Y - 95f), new Vector2(460f, 84f));
        var bubble = prompt.GameObject.AddComponent<Image>();
        bubble.Color = new Color(1f, 1f, 1f, 0.96f);
        bubble.RaycastTarget = false;
        Label("Text", prompt, Centre, Vector2.Zero, new Vector2(450f, 84f), PromptText, 40, TextAnchor.MiddleCenter, new Color(0.15f, 0.1f, 0f)).FontStyle = FontStyle.Bold;

        // Coins of an ordinary gain start 200 units above the centre of the root and fly to the
        // amount label; each arrival raises the number by one until it reaches the target amount.
        var burst = Rect("SatsBurst", root, Centre, new Vector2(0f, 200f), new Vector2(10f, 10f)).GameObject.AddComponent<UIParticleEmitter>();
        burst.Sprite = GamePictures.Disc;
        burst.Color = Sats;
        burst.Target = counter.RectTransform;
        // Takes the place of the first emitter for a single burst when `UiSatsBalance.fromCard` is
        // set; `AddCoinsFX` clears that flag after each use.
        var fromCard = Rect("SatsBurstFromCard", root, Centre, new Vector2(0f, -200f), new Vector2(10f, 10f)).GameObject.AddComponent<UIParticleEmitter>();
        fromCard.Sprite = GamePictures.Disc;
        fromCard.Color = Sats;
        fromCard.Target = counter.RectTransform;

        // Switched off while the component is wired. Its `Start` reads the panel's height of 76 as
        // the open height before collapsing it, and subscribes to both emitters; with those fields
        // still null the panel would have no height to open to and landing coins would not count.
        block.GameObject.SetActive(false);
        var display = block.GameObject.AddComponent<UiSatsBalance>();
        display.text = counter;
        display.cashOutDisplay = panel;
        // The hint is a child of the HUD, not of the counter's block, so switching the block off
        // does not hide it. The counter's `Start` does that, and `RefreshCashOut` shows it later.
        display.cashOutPrompt = prompt.GameObject;
        display.particles = burst;
        display.particlesFromCard = fromCard;
        display.bigButton = button;
        // collapsed until the first count says there is enough to cash out
        button.Interactable = false;
        // A click hides the hint and shows the wallet through `UIZBDScreen.instance`, so the
        // counter needs no reference to the screen built before it.
        button.OnClick.AddListener(display.OnClickCashOut);
        block.GameObject.SetActive(true);
        return display;
    }

    static UIZBDScreen BuildWallet(Transform root)
    {
        var screenObject = Fill(WalletName, root).GameObject;
        // Off before any component is added, and still off on return; the caller has to switch it
        // on.
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        // The screen component goes on the outer object, not on this panel, so hiding the panel
        // leaves the component active.
        var panel = Panel("WalletPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.7f));
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(960f, 1560f), CardColour);
        // The card catches touches itself, so a tap between its buttons does not fall through to
        // what lies behind it.
        card.RaycastTarget = true;
        var c = card.Transform;
        var title = Label("Title", c, Top, new Vector2(0f, -90f), new Vector2(600f, 120f), "WALLET", 80);
        title.FontStyle = FontStyle.Bold;
        var info = Button("InfoButton", c, TopLeft, new Vector2(90f, -90f), new Vector2(100f, 100f), "?", Blue, static () => { });
        var close = Button("CloseButton", c, TopRight, new Vector2(-90f, -90f), new Vector2(100f, 100f), "X", new Color(0.85f, 0.3f, 0.2f), static () => { });

        // Starts 180 below the card's top, under the title, and ends at 180 + 1340 = 1520 of the
        // card's 1560. The pivot at the top keeps the upper edge fixed if the height changes.
        var content = Rect("Layout", c, Top, new Vector2(0f, -180f), new Vector2(880f, 1340f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = new Vector2(0f, -180f);
        // Stacks the active rows from the top in the order they are created and skips inactive
        // ones. All of them together need 1560 plus 7 gaps of 18 = 1686, more than the 1340
        // available, so some must be off: without the login and redeemed rows it is 1010 + 5 × 18
        // = 1100.
        var stack = content.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 18f;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        // Left-over height stays empty at the bottom instead of being shared out, so each row
        // keeps the height given to `Row`.
        stack.ChildForceExpandHeight = false;
        stack.ChildAlignment = TextAnchor.UpperCenter;

        var balance = Row("BalanceDisplay", content, 190f);
        Label("Caption", balance, Top, new Vector2(0f, -30f), new Vector2(800f, 60f), "YOUR BALANCE", 40, TextAnchor.MiddleCenter, new Color(0.75f, 0.77f, 0.82f));
        var balanceText = Label("Amount", balance, Top, new Vector2(0f, -120f), new Vector2(800f, 130f), "0 SATs", 88, TextAnchor.MiddleCenter, Gold);
        balanceText.FontStyle = FontStyle.Bold;

        var explain = Row("CashOutText", content, 110f);
        Label("Text", explain, Centre, Vector2.Zero, new Vector2(860f, 110f),
            "Send your sats to your ZBD wallet, or to any ZBD gamertag.", 40).HorizontalOverflow = HorizontalWrapMode.Wrap;

        var limitRow = Row("WithdrawLimit", content, 60f);
        var limit = Label("Text", limitRow, Centre, Vector2.Zero, new Vector2(860f, 60f), UIZBDScreen.AskingLimit, 38, TextAnchor.MiddleCenter, new Color(0.75f, 0.77f, 0.82f));

        var login = Row("LoginSetup", content, 130f);
        var loginButton = Button("LoginButton", login, Centre, Vector2.Zero, new Vector2(760f, 120f), "LINK ZBD WALLET", Blue, static () => { });
        // Lies exactly over the login button, with the same anchor, offset and size, so only one
        // of the two should be active at a time; the screen gets both.
        var downloadButton = Button("DownloadButton", login, Centre, Vector2.Zero, new Vector2(760f, 120f), "GET THE ZBD APP", Blue, static () => { });

        var linked = Row("LoggedInSetup", content, 330f);
        var user = Label("UserText", linked, Top, new Vector2(0f, -40f), new Vector2(860f, 80f), "", 44);
        var redeem = Button("RedeemButton", linked, Top, new Vector2(0f, -155f), new Vector2(760f, 120f), "CASH OUT TO MY WALLET", Gold, static () => { });
        redeem.Caption().Color = new Color(0.15f, 0.1f, 0f);
        redeem.Caption().FontSize = 46;
        // Shares the redeem button's place and size, to stand in for it while a cash-out runs;
        // showing both would draw the text over the button.
        var loading = Label("LoadingIndicator", linked, Top, new Vector2(0f, -155f), new Vector2(760f, 120f), "Cashing out...", 50, TextAnchor.MiddleCenter, Gold);
        var signOut = Button("SignOutButton", linked, Top, new Vector2(0f, -280f), new Vector2(400f, 90f), "SIGN OUT", Grey, static () => { });
        signOut.Caption().FontSize = 42;

        var redeemed = Row("RedeemedSetup", content, 420f);
        Label("Title", redeemed, Top, new Vector2(0f, -50f), new Vector2(860f, 90f), "SATS SENT!", 72, TextAnchor.MiddleCenter, Gold).FontStyle = FontStyle.Bold;
        var transferred = Label("AmountTransfered", redeemed, Top, new Vector2(0f, -175f), new Vector2(860f, 170f), "", 110, TextAnchor.MiddleCenter, Gold);
        transferred.FontStyle = FontStyle.Bold;
        // The unit is a separate label, so the amount above it needs only the number.
        Label("Unit", redeemed, Top, new Vector2(0f, -270f), new Vector2(860f, 60f), "SATs", 44);
        var leftover = Label("AmountLeftover", redeemed, Top, new Vector2(0f, -360f), new Vector2(860f, 80f), "", 44);

        var or = Row("OrSplitter", content, 60f);
        Label("Text", or, Centre, Vector2.Zero, new Vector2(600f, 60f), "- OR -", 40, TextAnchor.MiddleCenter, new Color(0.75f, 0.77f, 0.82f));

        var tagRow = Row("GamertagRow", content, 260f);
        var input = UIFactory.InputField("GamertagInput", tagRow, "ZBD gamertag", new Vector2(0f, 65f), new Vector2(760f, 110f));
        input.CharacterLimit = 64;
        // Sits in the lower half of the 260-high row: its centre is 70 below the middle, so it
        // spans 10 to 130 below it and ends at the row's edge.
        var redeemTag = Button("RedeemGamertagButton", tagRow, Centre, new Vector2(0f, -70f), new Vector2(760f, 120f), "CASH OUT TO GAMERTAG", Gold, static () => { });
        redeemTag.Caption().Color = new Color(0.15f, 0.1f, 0f);
        redeemTag.Caption().FontSize = 46;
        // A plain picture without a `Button`, so it looks like a disabled button and does nothing
        // when tapped. It shares its place with the real button and the loading text, and one of
        // the three should show at a time.
        var invalid = Image("RedeemGamertagButtonInvalid", tagRow, Centre, new Vector2(0f, -70f), new Vector2(760f, 120f), Grey);
        Label("Label", invalid.Transform, Centre, Vector2.Zero, new Vector2(760f, 120f), "CASH OUT TO GAMERTAG", 46, TextAnchor.MiddleCenter, new Color(0.6f, 0.6f, 0.62f)).FontStyle = FontStyle.Bold;
        var loadingTag = Label("LoadingIndicatorGamertag", tagRow, Centre, new Vector2(0f, -70f), new Vector2(760f, 120f), "Cashing out...", 50, TextAnchor.MiddleCenter, Gold);

        // As large as the card, opaque and created after the rows, so when switched on it hides
        // them and takes their touches. The info page below works the same way and, being created
        // later, would cover this one too.
        var errorPage = Image("ErrorPage", c, Centre, Vector2.Zero, new Vector2(960f, 1560f), new Color(0.1f, 0.1f, 0.14f, 1f));
        errorPage.RaycastTarget = true;
        var errorText = Label("ErrorText", errorPage.Transform, Centre, new Vector2(0f, 150f), new Vector2(860f, 400f), "", 52);
        errorText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var ok = Button("OkButton", errorPage.Transform, Centre, new Vector2(0f, -250f), new Vector2(420f, 130f), "OK", Blue, static () => { });
        errorPage.GameObject.SetActive(false);

        var infoPage = Image("InfoPage", c, Centre, Vector2.Zero, new Vector2(960f, 1560f), new Color(0.1f, 0.1f, 0.14f, 1f));
        infoPage.RaycastTarget = true;
        Label("Title", infoPage.Transform, Top, new Vector2(0f, -120f), new Vector2(860f, 100f), "ABOUT SATS", 72).FontStyle = FontStyle.Bold;
        // The 5 is plain text that repeats the default of `UiSatsBalance.minCashOutAmount`;
        // changing that field does not change this sentence.
        var infoText = Label("Text", infoPage.Transform, Centre, new Vector2(0f, 80f), new Vector2(840f, 900f),
            "Sats are the smallest part of a bitcoin. You earn them by winning levels, picking up coins, watching videos and spinning the wheel.\n\n"
            + "From 5 sats you can cash out to a ZBD wallet: link yours, or type the ZBD gamertag to send them to.\n\n"
            + "Up to 500 sats can be cashed out each day; the day turns at midnight UTC.", 42, TextAnchor.UpperLeft);
        infoText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var infoClose = Button("InfoCloseButton", infoPage.Transform, Centre, new Vector2(0f, -620f), new Vector2(420f, 130f), "GOT IT", Blue, static () => { });
        infoPage.GameObject.SetActive(false);

        // Added once the whole tree exists and while the object is still off, so each field below
        // is set before the component can wake.
        var screen = screenObject.AddComponent<UIZBDScreen>();
        screen.panel = panel.GameObject;
        screen.loginSetup = login.GameObject;
        screen.loggedInSetup = linked.GameObject;
        screen.redeemedSetup = redeemed.GameObject;
        screen.balanceDisplay = balance.GameObject;
        screen.cashOutText = explain.GameObject;
        screen.errorPage = errorPage.GameObject;
        screen.infoPage = infoPage.GameObject;
        screen.layout = content;
        screen.withdrawLimit = limit;
        screen.loginButton = loginButton;
        screen.downloadButton = downloadButton;
        screen.orSplitter = or.GameObject;
        screen.redeemGamertagButton = redeemTag;
        screen.infoButton = info;
        screen.redeemGamertagButtonInvalid = invalid.GameObject;
        screen.gamertagInput = input;
        screen.loadingIndicatorGamertag = loadingTag.GameObject;
        screen.loadingIndicator = loading.GameObject;
        screen.redeemButton = redeem;
        screen.userText = user;
        screen.signOutButton = signOut;
        screen.amountTransfered = transferred;
        screen.amountLeftover = leftover;
        screen.errorText = errorText;
        screen.okButton = ok;
        screen.balanceText = balanceText;
        screen.closeButton = close;
        screen.infoCloseButton = infoClose;
        return screen;
    }

    static UICaptchaScreen BuildCaptcha(Transform root)
    {
        var screenObject = Fill(CaptchaName, root).GameObject;
        // Off for the same reason as the wallet's object, but this builder switches it on again
        // itself.
        screenObject.SetActive(false);
        var panel = Panel("CaptchaPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.75f));
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(940f, 1100f), CardColour);
        card.RaycastTarget = true;
        var c = card.Transform;
        // Shifted 30 to the left to clear the close button: 680 wide, it ends 310 right of the
        // card's centre, and the button begins at 330.
        Label("Title", c, Top, new Vector2(-30f, -90f), new Vector2(680f, 110f), "ARE YOU HUMAN?", 58).FontStyle = FontStyle.Bold;
        var close = Button("CloseButton", c, TopRight, new Vector2(-90f, -90f), new Vector2(100f, 100f), "X", new Color(0.85f, 0.3f, 0.2f), static () => { });
        Label("Hint", c, Top, new Vector2(0f, -190f), new Vector2(860f, 70f), "Type the letters you see", 42, TextAnchor.MiddleCenter, new Color(0.75f, 0.77f, 0.82f));
        // The white frame shows as a border round the 800 by 400 picture, 10 wide at the sides and
        // 5 at the top and bottom.
        var frame = Image("CaptchaFrame", c, Top, new Vector2(0f, -440f), new Vector2(820f, 410f), Color.White);
        var picture = Rect("Captcha", frame.Transform, Centre, Vector2.Zero, new Vector2(800f, 400f)).GameObject.AddComponent<RawImage>();
        var error = Label("ErrorMessage", c, Top, new Vector2(0f, -690f), new Vector2(860f, 70f), "", 44, TextAnchor.MiddleCenter, new Color(1f, 0.45f, 0.4f));
        var input = UIFactory.InputField("PhraseInput", c, "phrase", new Vector2(0f, -290f), new Vector2(700f, 110f));
        input.CharacterLimit = 32;
        // Measured from the card's centre, unlike the labels above, which hang from its top: on a
        // card 1100 high, -430 is 550 + 430 = 980 below the top edge.
        var verify = Button("VerifyButton", c, Centre, new Vector2(0f, -430f), new Vector2(520f, 130f), "VERIFY", Blue, static () => { });

        var screen = screenObject.AddComponent<UICaptchaScreen>();
        screen.panel = panel.GameObject;
        screen.captcha = picture;
        screen.inputField = input;
        screen.verifyButton = verify;
        screen.errorMessage = error;
        screen.closeButton = close;
        screenObject.SetActive(true);
        return screen;
    }

    /// <summary>A button's label (found while the screen is still switched off).</summary>
    static Text Caption(this Button button) => button.Transform.Find("Label")!.GetComponent<Text>()!;

    /// <summary>A group of the wallet's stack, of a fixed height.</summary>
    static RectTransform Row(string name, RectTransform parent, float height)
    {
        // The stack controls position and width, so the offset and the 880 given here only hold
        // until it lays the row out.
        var rt = Rect(name, parent, Top, Vector2.Zero, new Vector2(880f, height));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        // The minimum equals the preferred height, so the stack can neither shrink the row when
        // space is short nor stretch it; the fixed offsets of the row's children rely on that.
        element.PreferredHeight = height;
        element.MinHeight = height;
        return rt;
    }
}
