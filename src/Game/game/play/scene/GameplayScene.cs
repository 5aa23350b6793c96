using System.Globalization;
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Play.Scene;

/// <summary>
/// The one gameplay scene, rebuilt on every level start, retry, replay and next level: the object
/// named "LevelManager" that places the level, the main camera with its follow behaviour, and the
/// canvas with the level interface (<see cref="UIManager"/>, <see cref="UIRefs"/>, HUD, gameplay
/// panel, hint and level-end panels). Other parts of the game find these by the names below.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    public const string CanvasName = "Canvas";
    public const string HudName = "UiHud";
    public const string GamePlayPanelName = "GamePlayPanel";

    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>How the scene is put together; the defaults are the game's own.</summary>
    public sealed class Options
    {
        /// <summary>The level list the manager plays.</summary>
        public string Catalog { get; init; } = LevelCatalog.DefaultPath;

        /// <summary>Starts the publishing services (ads, analytics, remote values) with the first scene.</summary>
        public bool Services { get; init; }

        /// <summary>A 1-based list entry to play on a scratch copy of the settings, so nothing of the player's is stored; -1 plays the stored level.</summary>
        public int TestLevel { get; init; } = -1;

        /// <summary>Every placed level is driven by the solution recorded beside it (a minigame by its winning input, its video watched), the consent dialog is answered with "Accept all" and a finished ad is closed (demonstrations, the window test).</summary>
        public bool Autoplay { get; init; }
    }

    /// <summary>
    /// Starts reading what the scene's first build needs (the level files, the fonts) on other
    /// threads, so that it overlaps the window opening; the build then finds them read and the code
    /// that reads them compiled. Nothing is logged from there: the build reports what is wrong.
    /// </summary>
    public static Task Preload(Options? options = null)
    {
        var catalog = (options ?? new Options()).Catalog;
        return Task.WhenAll(Quietly(() => LevelCatalog.Preload(catalog)), Quietly(() => _ = Font.Default.Bold));
    }

    /// <summary>
    /// Starts reading the models of the vehicles and accessories on show on other threads, as
    /// <see cref="Preload"/> does the levels; after the static state's reset, which forgets them.
    /// </summary>
    public static Task PreloadModels() => Quietly(() => ModelTemplates.Preload(ModelTemplates.Folders));

    static Task Quietly(Action read) => Task.Run(() =>
    {
        try { read(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { }
    });

    /// <summary>The scene definition a host adds to its scene list.</summary>
    public static SceneDefinition Definition(Options? options = null)
    {
        var o = options ?? new Options();
        bool onCopy = false;
        return new SceneDefinition(Name, () =>
        {
            // the first build of a development level moves the game onto its scratch settings, for good
            if (o.TestLevel != -1 && !onCopy)
            {
                DevelopmentLevel.UseScratchSettings(o.TestLevel - 1);
                onCopy = true;
            }
            Build(o);
        });
    }

    public static void Build(Options options)
    {
        VehicleLayers.Define();
        // first of all, so it acts before the truck in every physics step
        if (options.Autoplay)
        {
            SolutionPlayer.AttachToPlacedLevel();
            MinigameInputPlayer.Attach(pressVideo: true);
            ConsentAutoAnswer.Attach();
            AdAutoClose.Attach();
            // a demonstration drives at once: its player has seen the sats intro
            ScreenBTCFTUE.isShown = true;
        }
        if (options.Services)
        {
            // the level SDK is started by the first scene only, as the manager that lives on is made there
            if (SDKManager.instance is null) new GameObject(nameof(GameAnalyticsInitilize)).AddComponent<GameAnalyticsInitilize>();
            new GameObject(nameof(SDKManager)).AddComponent<SDKManager>();
        }
        new GameObject(nameof(ABTestManager)).AddComponent<ABTestManager>();
        new GameObject(nameof(AdVariantDatabase)).AddComponent<AdVariantDatabase>().list = AdVariantDatabase.LoadPackaged();
        AddRewardsClient();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 14f, 24f);
        camera.Transform.LookAt(Vector3.Zero);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 75f;
        camera.AddComponent<CameraFollow>();

        // the skins before the level, so the spawned truck wears them
        SkinsLayout.AddManagers();

        // first, so the level is chosen before anything that shows its number starts
        var catalog = LevelCatalog.Load(options.Catalog);
        var managerObject = new GameObject(LevelManager.ObjectName);
        managerObject.AddComponent<VehicleParkingThresholdManager>();
        var manager = managerObject.AddComponent<LevelManager>();
        manager.levels = catalog.Levels();
        manager.Altlevels = catalog.AltLevels();
        manager.speciallevels = catalog.SpecialLevels();
        manager.TestLevel = options.TestLevel;
        // the strip's last two slots: the bonus level, and the picture of the current group of five
        manager.bonusLevelIcon = GamePictures.BonusLevel;
        manager.level5PlusImage = GamePictures.Groups(LevelProgress.GroupsIn(manager.levels.Length));
        new GameObject(LevelScoreTracker.ObjectName).AddComponent<LevelScoreTracker>();
        new GameObject(nameof(SATSGiftSpawnerManager)).AddComponent<SATSGiftSpawnerManager>();
        new GameObject(nameof(SATSCPayout)).AddComponent<SATSCPayout>();
        new GameObject(nameof(AdRevenueListener)).AddComponent<AdRevenueListener>();

        var canvas = BuildInterface();
        EffectsLayout.Build(canvas, view);
    }

    /// <summary>The rewards client, pointed at the backend the settings name; a new one wakes with every level.</summary>
    static void AddRewardsClient()
    {
        var settings = RewardsSettings.Current;
        var go = new GameObject(nameof(ZBDAPI));
        go.SetActive(false);
        var client = go.AddComponent<ZBDAPI>();
        client.server = settings.Server;
        client.ZBDGameID = settings.GameId;
        client.trackingLink = settings.TrackingLink;
        go.SetActive(true);
    }

    static Transform BuildInterface()
    {
        var canvas = Canvas(CanvasName);
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent<UIManager>();
        var refs = canvas.GameObject.AddComponent<UIRefs>();
        ui.uiRefs = refs;

        // the menu and level strip over the play view
        var hud = Fill(HudName, root);
        // between the hearts and the coin amount; a long title ("BONUS LEVEL") shrinks to fit rather than run under them
        refs.levelText = Label("LevelText", hud, Top, new Vector2(0f, -110f), new Vector2(380f, 110f), "", 72);
        refs.levelText.ResizeTextForBestFit = true;
        refs.levelText.ResizeTextMinSize = 36;
        refs.levelText.ResizeTextMaxSize = 72;
        refs.levelText.FontStyle = FontStyle.Bold;
        refs.GameObject.AddComponent<LevelLabel>().label = refs.levelText;
        refs.coinsText = Label("CoinsText", hud, TopRight, new Vector2(-190f, -110f), new Vector2(320f, 90f), "$0", 60, TextAnchor.MiddleRight);
        // under the upgrade buttons it answers, bold and warm so it reads over road and sky alike
        refs.coinsUnavailableText = Label("CoinsUnavailableText", hud, TopRight, new Vector2(-370f, -600f), new Vector2(680f, 90f), "Not enough coins!", 58,
            TextAnchor.MiddleCenter, new Color(1f, 0.83f, 0.3f));
        refs.coinsUnavailableText.FontStyle = FontStyle.Bold;
        refs.coinsUnavailableText.GameObject.SetActive(false);

        var hearts = new GameObject?[3];
        var empty = new GameObject?[3];
        for (int i = 0; i < hearts.Length; i++)
        {
            var at = new Vector2(85f + i * 100f, -110f);
            // a lost life is the same heart, darkened
            var emptyHeart = Image("EmptyHeart" + i, hud, TopLeft, at, new Vector2(84f, 84f), new Color(0.25f, 0.22f, 0.25f, 0.85f));
            emptyHeart.Sprite = GamePictures.Heart;
            var heart = Image("Heart" + i, hud, TopLeft, at, new Vector2(84f, 84f), Color.White);
            heart.Sprite = GamePictures.Heart;
            empty[i] = emptyHeart.GameObject;
            hearts[i] = heart.GameObject;
            empty[i]!.SetActive(false);
        }
        refs.hearts = hearts;
        refs.emptyHearts = empty;
        // as many hearts as the level's starting lives, which the health upgrade may raise
        Component(root, (HeartsRow c) => c.uiRefs = refs);

        const int slots = 6;
        var stripImages = new Image?[slots];
        var stripTexts = new Text?[slots];
        var strip = Rect("LevelProgress", hud, Top, new Vector2(0f, -230f), new Vector2(slots * 120f, 100f));
        for (int i = 0; i < slots; i++)
        {
            var at = new Vector2(-(slots - 1) * 60f + i * 120f, 0f);
            stripImages[i] = Image("Slot" + i, strip, Centre, at, new Vector2(90f, 90f), Color.Gray);
            stripTexts[i] = Label("SlotText" + i, stripImages[i]!.Transform, Centre, Vector2.Zero, new Vector2(90f, 90f), "", 44);
        }
        refs.levelProgressionImages = stripImages;
        refs.levelProgressionText = stripTexts;

        var slider = Rect("BonusSlider", hud, Centre, new Vector2(0f, -400f), new Vector2(700f, 60f)).GameObject.AddComponent<Slider>();
        slider.GameObject.SetActive(false);
        refs.slider = slider;

        // what is on screen while driving; the driving controls go in here too
        var play = Fill(GamePlayPanelName, root).GameObject;
        // built switched off: play (TruckEvents.InPlay) begins when the intro switches it on, not with the scene
        play.SetActive(false);
        new GameObject("PlayStarted", play.Transform).AddComponent<StartGameOnEnable>();
        refs.steeringWheelImage = Image("SteeringWheel", play.Transform, Bottom, DrivingControlsLayout.WheelPosition, new Vector2(DrivingControlsLayout.WheelSize, DrivingControlsLayout.WheelSize), new Color(0.15f, 0.15f, 0.18f, 0.85f));
        DrivingControlsLayout.Build(play.Transform, refs.steeringWheelImage);
        refs.gamePlayPanel = play;
        // the controls and the HUD show at the hand-over; their letters are made while the level loads
        UISystem.Get().PrepareTexts(play.Transform);
        UISystem.Get().PrepareTexts(hud);

        var start = Fill("LevelStartPanel", root).GameObject;
        start.SetActive(false);
        refs.levelStartPanel = start;

        // the hints belong to driving: they go with the gameplay panel when the level ends
        var steerHint = HintPanel("SteerHint", play.Transform, "Turn the wheel to steer");
        Component(root, (UIFirstTimeUserExperience c) => c.panel = steerHint);
        var reverseHint = HintPanel("ReverseHint", play.Transform, "Shift to R and back into the spot");
        Component(root, (UiReverseFTUE c) => c.panel = reverseHint);
        var warning = HintPanel("ReverseOnlyWarning", play.Transform, "Reverse parking only!");
        Component(root, (UIReverseParkingOnlyWarining c) => { c.panel = warning; c.warningSign = warning.Transform.GetChild(0).GameObject; });

        var giftPanel = Panel("GiftBoxPanel", root, new Color(0f, 0f, 0f, 0.6f)).GameObject;
        Component(root, (UISATGiftBox c) => c.panel = giftPanel);
        GiftBoxCloser.Build(giftPanel);

        // over the driving view, under the end screens: only a minigame shows it
        MinigameLayout.Build(root);
        LevelEndLayout.Build(root);

        FailLayout.Build(root);

        PromptsLayout.Build(root);
        ShopLayout.Build(root, play);
        BundlesLayout.Build(root);

        CoinsLayout.Build(root, refs);
        UpgradesLayout.Build(hud, refs);
        SettingsLayout.Build(hud, root);
        WalletLayout.Build(hud, root);
        DailyRewardsLayout.Build(hud, root);
        SatsEarningLayout.BuildButton(hud);
        HudLayout.Build(hud, play.Transform, refs);
        SatsEarningLayout.Build(hud, root);
        new GameObject(nameof(EventSystem)).AddComponent<SceneEventSystem>();
        return root;
    }

    /// <summary>A component on its own object whose fields are set before it wakes.</summary>
    static T Component<T>(Transform parent, Action<T> setup) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup(c);
        go.SetActive(true);
        return c;
    }

    static GameObject HintPanel(string name, Transform parent, string text)
    {
        var panel = Rect(name, parent, Centre, new Vector2(0f, -130f), new Vector2(900f, 160f));
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        Label("Text", panel, Centre, Vector2.Zero, new Vector2(880f, 150f), text, 60);
        return panel.GameObject;
    }
}

/// <summary>Writes the level's title (its number, or that it is a bonus level) into the level label once the level is chosen.</summary>
public sealed class LevelLabel : Behaviour
{
    public Text? label;

    public override void Start()
    {
        var l = label.OrNull();
        if (l is null) return;
        // a bonus level is named as one, so it never shares a number with the level after it
        if (LevelStartManager.Current is { isBonusLevel: true })
        {
            l.Value = Translated("game.bonus_level", "Bonus level").ToUpperInvariant();
            return;
        }
        int n = LevelProgress.TitleIndex;
        l.Value = Translated("game.level", "Level").ToUpperInvariant() + " " + (n + 1).ToString(CultureInfo.InvariantCulture);
    }

    static string Translated(string key, string english)
        => Core.Localization is { } loc && loc.TryGetStringFormat(key, out var text) ? text : english;
}
