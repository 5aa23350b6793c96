/*
 * Assembles the reward screens entirely in code: Build makes the HUD button first, then each
 * screen, then the object that pays out coins. The private builders create pictures, texts and
 * buttons with the UIBuild helpers and hand the ones a screen needs to its component through
 * public fields, so the behaviour lives in those components and only the looks and wiring live
 * here. Each screen is switched off while it is assembled and on again as the last step, so its
 * components wake with their fields filled. The class keeps nothing between calls; its static
 * members are constants, anchors and colours.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Rewards;

/// <summary>
/// The daily rewards of the gameplay scene: the HUD's wheel button and the daily spin it opens, the
/// streak calendar that pops up when a day's reward is due, and the payer of the calendar's coins.
/// </summary>
public static class DailyRewardsLayout
{
    public const string SpinButtonName = "DailySpinButton";
    public const string SpinScreenName = "DailySpinScreen";
    public const string StreakScreenName = "DailyStreakScreen";
    /// <summary>
    /// The card grid in BuildStreak is worked out for exactly seven. With eight, indexes 6 and 7
    /// would both get x = 230 and cover each other.
    /// </summary>
    public const int Days = 7;
    /// <summary>
    /// Labels sit 270 units from the middle, inside the wheel's 380 radius. The angle goes to the
    /// wheel picture and to the spinner, and both must get the same value or the labels drift off
    /// their tiles.
    /// </summary>
    const float WheelRadius = 380f, LabelRadius = 270f, FirstLabelAngle = 25f;
    /// <summary>
    /// Passed both to the wheel picture and to the screen as prizeTileIndex; a different number in
    /// one of them would make the picture and the screen disagree about the prize tile.
    /// </summary>
    const int PrizeTile = 4;

    /// <summary>
    /// Anchors are fractions of the parent's size with y pointing up, so (0, 1) is the top left
    /// corner and the HUD button's offset of -770 moves it down.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopLeft = new(0f, 1f);
    static readonly Color Gold = Color.FromBytes(0xFF, 0xDC, 0x31), CardColour = new(0.12f, 0.13f, 0.18f, 1f), Blue = new(0.2f, 0.45f, 0.85f);
    static readonly Color Ink = new(0.1f, 0.1f, 0.15f);

    /// <summary>The coins the calendar adds on some days, beside the backend's sats.</summary>
    public static IReadOnlyList<DailyReward> CustomRewards() =>
    [
        new DailyReward { Day = 1, type = DailyReward.Gem, Icon = RewardPictures.Gem, amount = 50 },
        new DailyReward { Day = 3, type = DailyReward.Gem, Icon = RewardPictures.Gem, amount = 100 },
        new DailyReward { Day = 6, type = DailyReward.Gem, Icon = RewardPictures.Gem, amount = 250 },
    ];

    /// <summary>
    /// The HUD button has to exist before BuildSpin, which stores it in the spin screen. Call this
    /// once per scene: every call adds another DailyRewardManager, and each living one pays every
    /// claimed coin reward.
    /// </summary>
    public static void Build(Transform hud, Transform root)
    {
        // The screen does not exist yet at this point, so the click looks it up when it happens
        // and does nothing if there is none.
        var hudButton = Button(SpinButtonName, hud, TopLeft, new Vector2(94f, -770f), new Vector2(124f, 124f), "", Color.White,
            static () => UIDailySpin.instance.OrNull()?.Show());
        hudButton.GetComponent<Image>()!.Sprite = RewardPictures.Wheel(PrizeTile, FirstLabelAngle);
        hudButton.GameObject.AddComponent<CanvasGroup>();
        BuildSpin(root, hudButton.GameObject);
        BuildStreak(root);
        new GameObject(nameof(DailyRewardManager), root).AddComponent<DailyRewardManager>();
    }

    static UIDailySpin BuildSpin(Transform root, GameObject hudButton)
    {
        // Everything below is added while this object is inactive; activating it earlier would
        // wake UIDailySpin and UISpinner before their references are set.
        var screenObject = Fill(SpinScreenName, root).GameObject;
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        var panel = Panel("SpinPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.75f));
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(980f, 1500f), CardColour);
        // The card takes the taps that land on it, so they do not fall through to what lies
        // behind.
        card.RaycastTarget = true;
        Label("Title", card.Transform, Top, new Vector2(0f, -100f), new Vector2(800f, 120f), "DAILY SPIN", 80).FontStyle = FontStyle.Bold;

        // Only what hangs under the rotator turns with it: the wheel picture and the two markers.
        // The hub and the pointer are children of this parent instead, so they stay still, and
        // being added later they draw over the wheel.
        var spinParent = Rect("SpinParent", card.Transform, Centre, new Vector2(0f, 120f), new Vector2(2f * WheelRadius, 2f * WheelRadius));
        var rotator = Rect("Rotator", spinParent, Centre, Vector2.Zero, new Vector2(2f * WheelRadius, 2f * WheelRadius));
        var wheel = rotator.GameObject.AddComponent<Image>();
        wheel.Sprite = RewardPictures.Wheel(PrizeTile, FirstLabelAngle);
        wheel.RaycastTarget = false;
        // Two empty markers that give the spinner its geometry: the second lies 270 units above
        // the first, which is the distance for the labels.
        var centre = new GameObject("Centre", rotator).AddComponent<RectTransform>();
        var edge = new GameObject("LabelRadius", rotator).AddComponent<RectTransform>();
        edge.AnchoredPosition = new Vector2(0f, LabelRadius);
        var hub = Image("Hub", spinParent, Centre, Vector2.Zero, new Vector2(120f, 120f), Color.White);
        hub.Sprite = GamePictures.Disc;
        var coin = Image("SpinningCoin", hub.Transform, Centre, Vector2.Zero, new Vector2(90f, 90f), Color.White);
        coin.Sprite = RewardPictures.Bitcoin;
        var needle = Image("Pointer", spinParent, Top, new Vector2(0f, 10f), new Vector2(90f, 90f), Color.White);
        needle.Sprite = RewardPictures.Pointer;

        var template = LabelTemplate(spinParent);

        // The click given here does nothing; the button is handed to the screen below, and its
        // text starts as the unavailable one.
        var button = Button("SpinButton", card.Transform, Centre, new Vector2(0f, -450f), new Vector2(700f, 150f), UIDailySpin.Unavailable, Gold, static () => { });
        // Relies on the Button helper naming its text child "Label"; if that name changes, this
        // lookup returns null and building the screen throws.
        var btnText = button.Transform.Find("Label")!.GetComponent<Text>()!;
        btnText.Color = Ink;
        btnText.FontSize = 52;
        var rv = Image("RVSymbol", button.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 80f), Ink);
        rv.Sprite = GamePictures.Play;
        var arrow = Image("SpinArrow", button.Transform, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(60f, 60f), Ink);
        arrow.Sprite = RewardPictures.Pointer;
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var close = Button("CloseButton", card.Transform, Centre, new Vector2(0f, -620f), new Vector2(460f, 100f), UIDailySpin.NoThanks, new Color(0.3f, 0.31f, 0.36f), static () => UIDailySpin.instance.OrNull()?.Hide());
        var closeText = close.Transform.Find("Label")!.GetComponent<Text>()!;
        closeText.FontSize = 46;

        var spinner = spinParent.GameObject.AddComponent<UISpinner>();
        spinner.rotator = rotator;
        spinner.centre = centre;
        spinner.distance = edge;
        spinner.labelTemplate = template;
        // The same 25 degrees the wheel picture was drawn with.
        spinner.FAKE_OFFSET_DELETE_ME = FirstLabelAngle;
        spinner.needleAnimator = NeedleAnimator(needle.GameObject);
        spinner.spinningCoin = CoinAnimator(coin.GameObject);

        var screen = screenObject.AddComponent<UIDailySpin>();
        screen.panel = panel.GameObject;
        screen.spinner = spinner;
        screen.hudButton = hudButton;
        screen.button = button;
        screen.btnText = btnText;
        screen.closeBTN = closeText;
        screen.RVSymbol = rv.GameObject;
        screen.spinArrow = arrow.GameObject;
        screen.spinParent = spinParent.GameObject;
        screen.prizeTileIndex = PrizeTile;
        screenObject.SetActive(true);
        return screen;
    }

    /// <summary>A value label: the amount, child 0 the "Special" star, children 1 to 6 coin stacks of one to six coins.</summary>
    static GameObject LabelTemplate(Transform parent)
    {
        var text = Label("ValueLabel", parent, Centre, Vector2.Zero, new Vector2(170f, 80f), "0", 56);
        text.FontStyle = FontStyle.Bold;
        text.Color = Color.White;
        var go = text.GameObject;
        // Must be created before the stacks: as child 0 it makes the stack of c coins child c, so
        // a stack can be reached by its number of coins.
        var special = Image("Special", go.Transform, Centre, new Vector2(0f, 62f), new Vector2(70f, 70f), Color.White);
        special.Sprite = GamePictures.Star;
        special.GameObject.SetActive(false);
        for (int c = 1; c <= 6; c++)
        {
            var stack = Rect("Coins" + c, go.Transform, Centre, new Vector2(0f, -62f), new Vector2(120f, 60f));
            for (int k = 0; k < c; k++)
            {
                // Coins fill rows of three, 26 apart across and 16 apart upwards. Coin 0 lands at
                // (-26, -8), and coin 4 has column 1 and row 1, so it lands at (0, 8).
                var one = Image("Coin" + k, stack, Centre, new Vector2((k % 3 - 1) * 26f, (k / 3) * 16f - 8f), new Vector2(36f, 36f), Color.White);
                one.Sprite = GamePictures.Coin;
            }
            stack.GameObject.SetActive(false);
        }
        // The template itself stays hidden, otherwise its "0" would show in the middle of the
        // wheel.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// No transition leads to "NeedleAnim", so it runs only when played by name. The flick swings
    /// to 18 degrees in 0.1 seconds and falls back to 0 by 0.4, leaving the needle at rest.
    /// </summary>
    static Animator NeedleAnimator(GameObject needle)
    {
        var controller = new AnimatorController("needle") { DefaultState = "Idle" };
        controller.AddState("Idle", null);
        var flick = new AnimationClip("NeedleAnim", 0.4f).Add("", AnimatedProperty.RotationZ, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.1f, 18f), new Keyframe(0.4f, 0f)));
        controller.AddState("NeedleAnim", flick);
        var animator = needle.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The bool "Spin" drives both directions: true leaves "Idle" and false returns to it. The clip
    /// fakes a turning coin by scaling its width from 1 to -1 and back every 0.6 seconds, and its
    /// first and last keys match so the loop has no jump.
    /// </summary>
    static Animator CoinAnimator(GameObject coin)
    {
        var controller = new AnimatorController("spinning coin") { DefaultState = "Idle" };
        controller.AddParameter("Spin", AnimatorParameterType.Bool);
        var idle = controller.AddState("Idle", null);
        var turn = new AnimationClip("Spin", 0.6f, loop: true).Add("", AnimatedProperty.ScaleX, new AnimationCurve(
            new Keyframe(0f, 1f), new Keyframe(0.3f, -1f), new Keyframe(0.6f, 1f)));
        var spin = controller.AddState("Spin", turn);
        idle.Transitions.Add(new AnimatorTransition("Spin") { Conditions = [new AnimatorCondition("Spin", ConditionMode.If)] });
        spin.Transitions.Add(new AnimatorTransition("Idle") { Conditions = [new AnimatorCondition("Spin", ConditionMode.IfNot)] });
        var animator = coin.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    static UIDailyStreakScreen BuildStreak(Transform root)
    {
        var screenObject = Fill(StreakScreenName, root).GameObject;
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        var panel = Panel("StreakPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.75f));
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(1000f, 1500f), CardColour);
        card.RaycastTarget = true;
        Label("Title", card.Transform, Top, new Vector2(0f, -100f), new Vector2(900f, 120f), "DAILY REWARDS", 76).FontStyle = FontStyle.Bold;
        Label("Hint", card.Transform, Top, new Vector2(0f, -190f), new Vector2(900f, 70f), "Come back every day for more!", 42, TextAnchor.MiddleCenter, new Color(0.75f, 0.77f, 0.82f));

        var screen = screenObject.AddComponent<UIDailyStreakScreen>();
        // Cards are added in day order, so a card's place in streaks is its day index.
        for (int i = 0; i < Days; i++)
        {
            // four cards on the first row, three on the second, the last day wide
            int row = i < 4 ? 0 : 1;
            int col = i < 4 ? i : i - 4;
            // The last card is as wide as two normal ones and the gap between them: 210 + 20 + 210
            // = 440.
            var size = i == Days - 1 ? new Vector2(440f, 420f) : new Vector2(210f, 420f);
            // The first row gets x = -345, -115, 115 and 345, and days 4 and 5 repeat the first
            // two. Day 6 sits at 230 and spans 10 to 450, ending flush with the fourth card above
            // it.
            float x = row == 0 ? -345f + col * 230f : col < 2 ? -345f + col * 230f : 230f;
            screen.streaks.Add(DayCard(card.Transform, i, new Vector2(x, row == 0 ? 280f : -170f), size));
        }
        screen.customRewards.AddRange(CustomRewards());
        screen.bitcoinSprite = RewardPictures.Bitcoin;
        screen.laterButton = Button("LaterButton", card.Transform, Centre, new Vector2(0f, -620f), new Vector2(460f, 110f), "Later", new Color(0.3f, 0.31f, 0.36f), static () => { });
        screen.panel = panel.GameObject;
        screenObject.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Builds one card, whose index counts from 0. The today badge, the claimed tick and the claim
    /// button are only placed here and handed to UIDailyStreak.
    /// </summary>
    static UIDailyStreak DayCard(Transform parent, int index, Vector2 at, Vector2 size)
    {
        var outline = Image("Day" + index, parent, Centre, at, size, Blue);
        // 14 units smaller than the outline, which leaves a blue frame 7 units wide on each side.
        var inner = Image("Inside", outline.Transform, Centre, Vector2.Zero, size - new Vector2(14f, 14f), new Color(0.18f, 0.2f, 0.27f));
        var dayText = Label("DayText", outline.Transform, Top, new Vector2(0f, -40f), new Vector2(size.X - 20f, 60f), "DAY " + (index + 1), 38);
        dayText.FontStyle = FontStyle.Bold;
        dayText.ResizeTextForBestFit = true;
        dayText.ResizeTextMinSize = 24;
        dayText.ResizeTextMaxSize = 38;
        var regular = Rect("RegularSetup", outline.Transform, Centre, Vector2.Zero, size);

        var list = Rect("Rewards", outline.Transform, Centre, new Vector2(0f, 10f), new Vector2(size.X - 20f, 230f));
        var stack = list.GameObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 6f;
        stack.ChildAlignment = TextAnchor.MiddleCenter;
        // The group stretches each reward row to the list's width but leaves its height alone, so
        // rows keep their 70 units.
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = false;
        stack.ChildForceExpandHeight = false;
        var item = Rect("Reward", list, Centre, Vector2.Zero, new Vector2(size.X - 20f, 70f));
        var icon = Image("Icon", item, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 60f), Color.White);
        var amount = Label("Amount", item, Centre, new Vector2(30f, 0f), new Vector2(size.X - 90f, 70f), "", 40, TextAnchor.MiddleLeft);
        amount.FontStyle = FontStyle.Bold;
        var reward = item.GameObject.AddComponent<UIStreakReward>();
        reward.icon = icon;
        reward.amount = amount;
        // Switched off so that UiDailyStreakReward wakes only once its template is set. The whole
        // screen is inactive at this point too, but this order also holds under an active parent.
        list.GameObject.SetActive(false);
        var rewards = list.GameObject.AddComponent<UiDailyStreakReward>();
        rewards.template = reward;
        list.GameObject.SetActive(true);

        var today = Image("TodaySetup", outline.Transform, Top, new Vector2(0f, 12f), new Vector2(160f, 50f), Color.FromBytes(0xFF, 0xDC, 0x31));
        Label("Text", today.Transform, Centre, Vector2.Zero, new Vector2(160f, 50f), "TODAY", 32, TextAnchor.MiddleCenter, Ink).FontStyle = FontStyle.Bold;
        today.GameObject.SetActive(false);
        var claimed = Image("ClaimedSetup", outline.Transform, Centre, new Vector2(0f, 10f), new Vector2(130f, 130f), new Color(0.35f, 0.8f, 0.4f, 0.9f));
        claimed.Sprite = GamePictures.Tick;
        claimed.GameObject.SetActive(false);
        var claim = Button("ClaimButton", outline.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(size.X - 30f, 90f), "CLAIM", new Color(0.3f, 0.7f, 0.35f), static () => { });
        claim.Transform.Find("Label")!.GetComponent<Text>()!.FontSize = 40;

        // The same precaution for the card: UIDailyStreak gets all its references before the
        // outline is switched on again.
        outline.GameObject.SetActive(false);
        var day = outline.GameObject.AddComponent<UIDailyStreak>();
        day.rewardsUI.Add(rewards);
        day.todaySetup = today.GameObject;
        day.regularSetup = regular.GameObject;
        day.claimedSetup = claimed.GameObject;
        day.claimButton = claim;
        day.dayText.Add(dayText);
        day.outline = outline;
        outline.GameObject.SetActive(true);
        _ = inner;
        return day;
    }
}
