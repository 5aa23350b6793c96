using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Play.Scene;

/// <summary>
/// Groups the HUD's elements for <see cref="UiHud"/> to fade (level title and strip, coins, hearts,
/// settings cog), and adds the level title and clock of <see cref="GameTimerUI"/> with its
/// low-time warning and the third level's steering prompt.
/// </summary>
public static class HudLayout
{
    public const string TimerBlockName = "TimerBlock";
    public const string TimerName = "GameTimer";
    public const string PromptName = "SteerPrompt";

    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>The clock's place: centred under the level strip, clear of the title row and the cog.</summary>
    public static readonly Vector2 TimerHome = new(0f, -350f);

    /// <summary>Where the title block starts: over the play view, above the hint panels.</summary>
    public static readonly Vector2 TitleStart = new(0f, 260f);

    const float TitleAbove = 130f;

    /// <summary>Call once the HUD's elements are all in <paramref name="hud"/>.</summary>
    public static UiHud Build(Transform hud, Transform gamePlayPanel, UIRefs refs)
    {
        var levelDisplay = Group("LevelDisplay", hud, refs.levelText.OrNull()?.Transform, hud.Find("LevelProgress"));
        var moneyDisplay = Group("MoneyDisplay", hud, refs.coinsText.OrNull()?.Transform, hud.Find("CoinIcon"), hud.Find(UpgradesLayout.RowName),
            hud.Find(WalletLayout.CounterName), hud.Find(WalletLayout.PromptName), hud.Find(SatsEarningLayout.BonusButtonName));
        // its upgrade buttons take touches only while the menu shows (from the hand-over to the first steer)
        moneyDisplay.Interactable = false;
        moneyDisplay.BlocksRaycasts = false;
        var livesDisplay = Group("LivesDisplay", hud);
        foreach (var heart in refs.emptyHearts) heart.OrNull()?.Transform.SetParent(livesDisplay.Transform, false);
        foreach (var heart in refs.hearts) heart.OrNull()?.Transform.SetParent(livesDisplay.Transform, false);
        var cog = hud.Find(SettingsLayout.ButtonName)?.GameObject;
        var settings = cog?.GetComponent<CanvasGroup>() ?? cog?.AddComponent<CanvasGroup>();

        BuildTimer(hud, gamePlayPanel);
        var map = MapButton(hud);
        var shop = ShopButton(hud);
        var bundles = BundlesButton(hud);

        hud.GameObject.SetActive(false);
        var ui = hud.GameObject.AddComponent<UiHud>();
        ui.levelDisplay = levelDisplay;
        ui.moneyDisplay = moneyDisplay;
        ui.livesDisplay = livesDisplay;
        ui.settingsButton = settings;
        ui.mapButton = map;
        ui.dailySpinButton = hud.Find(DailyRewardsLayout.SpinButtonName)?.GetComponent<CanvasGroup>();
        ui.shopButton = shop;
        ui.IAPButton = bundles;
        hud.GameObject.SetActive(true);
        return ui;
    }

    static GameTimerUI BuildTimer(Transform hud, Transform gamePlayPanel)
    {
        var start = Rect("TimerStart", hud, Centre, TitleStart, new Vector2(10f, 10f));

        // the block's own point is the clock; the title rides above it
        var block = Rect(TimerBlockName, hud, Top, TimerHome, new Vector2(300f, 110f));
        var title = Label("Title", block, Centre, new Vector2(0f, TitleAbove), new Vector2(1000f, 150f), "", 110);
        title.FontStyle = FontStyle.Bold;
        title.ResizeTextForBestFit = true;
        title.ResizeTextMinSize = 60;
        title.ResizeTextMaxSize = 110;
        var titleGroup = title.GameObject.AddComponent<CanvasGroup>();
        titleGroup.Alpha = 0f;
        titleGroup.BlocksRaycasts = false;

        var clock = Image(TimerName, block, Centre, Vector2.Zero, new Vector2(300f, 110f), new Color(0f, 0f, 0f, 0.45f));
        var clockGroup = clock.GameObject.AddComponent<CanvasGroup>();
        clockGroup.Alpha = 0f;
        clockGroup.BlocksRaycasts = false;
        var time = Label("TimerText", clock.Transform, Centre, Vector2.Zero, new Vector2(300f, 110f), "", 80);
        time.FontStyle = FontStyle.Bold;

        var prompt = Rect(PromptName, gamePlayPanel, Bottom,
            new Vector2(DrivingControlsLayout.WheelPosition.X, DrivingControlsLayout.Bottom + DrivingControlsLayout.WheelSize + 70f), new Vector2(520f, 100f));
        prompt.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        Label("Text", prompt, Centre, Vector2.Zero, new Vector2(500f, 90f), "Steer with the wheel", 48).ResizeTextForBestFit = true;
        prompt.GameObject.SetActive(false);

        clock.GameObject.SetActive(false);
        var timer = clock.GameObject.AddComponent<GameTimerUI>();
        timer.timerText = time;
        timer.tutorialPrompt = prompt.GameObject;
        timer.targetStart = start;
        timer.textGroup = titleGroup;
        timer.text = title;
        var warning = clock.GameObject.AddComponent<GameTimerWarning>();
        warning.timer = timer;
        warning.label = time;
        clock.GameObject.SetActive(true);
        return timer;
    }

    /// <summary>A canvas group filling the HUD, holding the given elements where they stood.</summary>
    public const string MapButtonName = "MapButton";

    /// <summary>The map group: a button opening the world map to browse, shown from the second level when the remote flag asks.</summary>
    static CanvasGroup MapButton(Transform hud)
    {
        var button = Button(MapButtonName, hud, new Vector2(0f, 1f), new Vector2(110f, -250f), new Vector2(160f, 120f), "MAP",
            new Color(0.2f, 0.5f, 0.85f), static () => UIWorldMapScreen.instance.OrNull()?.Show(false));
        var group = button.GameObject.AddComponent<CanvasGroup>();
        button.GameObject.SetActive(false);
        return group;
    }

    public const string ShopButtonName = "ShopButton";
    public const string BundlesButtonName = "IAPButton";

    /// <summary>The shop group: a bag opening the shop, with the badge of what is new there.</summary>
    static CanvasGroup ShopButton(Transform hud)
    {
        var button = Button(ShopButtonName, hud, new Vector2(0f, 1f), new Vector2(95f, -400f), new Vector2(150f, 150f), "", Color.White,
            static () => UIShop.instance.OrNull()?.Show());
        button.GetComponent<Image>()!.Sprite = ShopPictures.Bag;
        var badge = Image("Badge", button.Transform, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(56f, 56f), Color.White);
        badge.Sprite = ShopPictures.Badge;
        badge.GameObject.AddComponent<UIShopNotification>();
        return button.GameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>The in-app group: a gem opening the bundles.</summary>
    static CanvasGroup BundlesButton(Transform hud)
    {
        var button = Button(BundlesButtonName, hud, new Vector2(0f, 1f), new Vector2(95f, -570f), new Vector2(150f, 150f), "", Color.White,
            static () => UiIAPBundlesScreen.instance.OrNull()?.Show());
        button.GetComponent<Image>()!.Sprite = ShopPictures.Gem;
        return button.GameObject.AddComponent<CanvasGroup>();
    }

    static CanvasGroup Group(string name, Transform hud, params Transform?[] members)
    {
        var rect = Fill(name, hud);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        foreach (var m in members) m?.SetParent(rect, false);
        return group;
    }
}
