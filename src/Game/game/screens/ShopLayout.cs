/*
 * Builds the shop as two separate trees: a UI screen under the given root, and a 3D display with
 * its own camera that has no parent. Build adds UIShop to the inactive screen and fills its fields
 * as the elements are made, with small helpers for the repeated pieces. BuildDisplay and Rig make
 * the platform and the one model shared by the truck and the other vehicles. The screen is
 * activated only after the last field is set, and the first tab is chosen after that.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// The shop of the gameplay scene: the full-screen shop with its tile templates, lists, tabs, arrows
/// and context buttons over a clear top half, through which the display platform's own camera shows
/// the player's vehicle; and the platform itself, far below the level.
/// </summary>
public static class ShopLayout
{
    public const string ScreenName = nameof(UIShop);
    public const string DisplayName = nameof(ShopDisplay);

    /// <summary>Where the platform stands: out of every level's and the other displays' sight.</summary>
    public static readonly Vector3 DisplayPosition = new(0f, -1000f, 0f);

    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    static readonly Color Dark = new(0.1f, 0.11f, 0.16f, 0.97f), Go = new(0.22f, 0.65f, 0.3f), Video = new(0.2f, 0.45f, 0.85f);

    /// <summary>
    /// ListTop and ListBottom are heights above the screen's bottom edge. The tabs end at 880, 20
    /// above ListTop, and the list stops 20 above the banner strip, so moving the tabs means moving
    /// ListTop with them.
    /// </summary>
    const float TileSize = 220f, TileGap = 30f, ListTop = 860f, ListBottom = Platform.Mediation.BannerArea.Height + 20f;

    /// <summary>Builds the screen in <paramref name="root"/>; <paramref name="drivingControls"/> hide while it is open.</summary>
    public static UIShop Build(Transform root, GameObject? drivingControls)
    {
        var screenObject = Fill(ScreenName, root).GameObject;
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        // clear, yet it takes every touch: the display shows through, the level below is not driven
        var panel = Panel("ShopPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0f));
        var p = panel.Transform;
        // Added before the elements because they fill its fields and the tabs below read its
        // inactiveTabColour. The object is inactive, so the component does not wake on half-filled
        // fields.
        var shop = screenObject.AddComponent<UIShop>();
        shop.panel = panel.GameObject;
        shop.drivingControlsCanvas = drivingControls;

        // top bar: close, title, balance
        Image("TopBar", p, Top, new Vector2(0f, -90f), new Vector2(1080f, 180f), Dark);
        Label("Title", p, Top, new Vector2(0f, -90f), new Vector2(500f, 140f), "SHOP", 84).FontStyle = FontStyle.Bold;
        Button("Close", p, Top, new Vector2(-450f, -90f), new Vector2(130f, 130f), "X", new Color(0.75f, 0.2f, 0.18f),
            static () => UIShop.instance.OrNull()?.Hide());
        Image("CoinIcon", p, Top, new Vector2(455f, -90f), new Vector2(80f, 80f), Color.White).Sprite = GamePictures.Coin;
        // Right-aligned in a box that ends at x 410, just short of the coin's left edge at 415, so
        // a longer balance grows away from the coin.
        shop.moneyLabel = Label("Money", p, Top, new Vector2(260f, -90f), new Vector2(300f, 100f), "$0", 60, TextAnchor.MiddleRight);
        shop.moneyLabel.FontStyle = FontStyle.Bold;

        // the shop sets' arrows beside the display, their counter under it
        Arrow("Previous", p, -440f, ShopPictures.ArrowLeft, static () => UIShop.instance.OrNull()?.SetCharacter(-1));
        Arrow("Next", p, 440f, ShopPictures.ArrowRight, static () => UIShop.instance.OrNull()?.SetCharacter(1));
        var counter = Image("CounterPill", p, Bottom, new Vector2(0f, 1225f), new Vector2(180f, 80f), new Color(0f, 0f, 0f, 0.55f)).Transform;
        shop.counterLabel = Label("Counter", counter, Centre, new Vector2(-32f, 0f), new Vector2(60f, 70f), "1", 48, TextAnchor.MiddleRight);
        Label("CounterSlash", counter, Centre, Vector2.Zero, new Vector2(30f, 70f), "/", 48);
        shop.counterLabelMax = Label("CounterMax", counter, Centre, new Vector2(32f, 0f), new Vector2(60f, 70f), "1", 48, TextAnchor.MiddleLeft);

        var box = Image("DescriptionBox", p, Bottom, new Vector2(0f, 1320f), new Vector2(900f, 90f), new Color(0f, 0f, 0f, 0.6f));
        shop.specialAbilityDescription = Label("Description", box.Transform, Centre, Vector2.Zero, new Vector2(880f, 80f), "", 44);
        shop.specialAbilityDescription.ResizeTextForBestFit = true;
        shop.specialAbilityDescription.ResizeTextMinSize = 28;
        shop.specialAbilityDescription.ResizeTextMaxSize = 44;
        shop.descriptionBox = box.GameObject;
        box.GameObject.SetActive(false);

        // the lower half: context button, tabs and the two lists
        Image("Lower", p, Bottom, new Vector2(0f, 585f), new Vector2(1080f, 1170f), Dark).RaycastTarget = true;
        // The five context buttons share this spot, from 1010 to 1160 above the bottom, between
        // the tabs and the top of the dark area at 1170. They would cover one another, so showing
        // one means hiding the rest.
        var at = new Vector2(0f, 1085f);
        shop.buyButton = ContextButton("BuyButton", p, at, Go);
        var coin = Image("Coin", shop.buyButton.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 80f), Color.White);
        coin.Sprite = GamePictures.Coin;
        var adObject = ContextButton("AdButton", p, at, Video);
        // ContextButton returns its button inactive, so the search must include inactive objects;
        // otherwise it would find nothing and the next line would fail on null.
        var adLabel = adObject.GetComponentInChildren<Text>(includeInactive: true)!;
        adLabel.FontSize = 44;
        Image("Play", adObject.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 80f), Color.White).Sprite = GamePictures.Play;
        adObject.GameObject.SetActive(false);
        shop.adButton = adObject.GameObject.AddComponent<UIRVButton>();
        shop.adButton.rewardedVariant = Ads.AdVariant.RV_SHOP_UNLOCK;
        // set here: the button wakes only once the panel is first shown
        shop.adButton.button = adObject;
        adObject.GameObject.SetActive(true);
        shop.ownedButton = ContextButton("OwnedButton", p, at, new Color(0.95f, 0.62f, 0.12f));
        shop.IAPButton = ContextButton("IAPButton", p, at, new Color(0.5f, 0.28f, 0.75f));
        shop.IAPButton.GetComponentInChildren<Text>(includeInactive: true)!.Value = "IN-APP ONLY";
        shop.dailyRewardButton = ContextButton("DailyRewardButton", p, at, new Color(0.3f, 0.6f, 0.6f));
        shop.dailyRewardButton.GetComponentInChildren<Text>(includeInactive: true)!.Value = "DAILY REWARD";

        // Both tabs call the same toggle, which is not told which one was pressed. In UIShop's
        // fields the colours tab goes by "hand" and the accessories tab by "card".
        var handTab = Button("ColoursTab", p, Bottom, new Vector2(-265f, 935f), new Vector2(500f, 110f), "COLOURS", shop.inactiveTabColour,
            static () => UIShop.instance.OrNull()?.ToggleSkinType());
        var cardTab = Button("AccessoriesTab", p, Bottom, new Vector2(265f, 935f), new Vector2(500f, 110f), "ACCESSORIES", shop.inactiveTabColour,
            static () => UIShop.instance.OrNull()?.ToggleSkinType());
        shop.handTabButton = handTab.GetComponent<Image>();
        shop.cardTabButton = cardTab.GetComponent<Image>();

        var (handView, handContent) = List("HandList", p);
        var (cardView, cardContent) = List("CardList", p);
        shop.handScrollView = handView;
        shop.handContent = handContent;
        shop.cardScrollView = cardView;
        shop.cardContent = cardContent;
        shop.handShopItemPrefab = TileTemplate("HandTile", p);
        shop.cardShopItemPrefab = TileTemplate("CardTile", p);

        // The display comes back inactive and outside the screen's tree, so activating the screen
        // does not switch its camera on; that takes a separate step.
        shop.shopDisplay = BuildDisplay();
        screenObject.SetActive(true);
        // the colours' tab first
        shop.ToggleSkinType();
        return shop;
    }

    static void Arrow(string name, Transform p, float x, Sprite sprite, Action onClick)
    {
        var arrow = Button(name, p, Bottom, new Vector2(x, 1480f), new Vector2(150f, 150f), "", Color.White, onClick);
        arrow.GetComponent<Image>()!.Sprite = sprite;
    }

    /// <summary>
    /// Starts hidden, with a click handler that does nothing: what a press leads to is not decided
    /// here.
    /// </summary>
    static Button ContextButton(string name, Transform p, Vector2 at, Color colour)
    {
        var b = Button(name, p, Bottom, at, new Vector2(620f, 150f), "", colour, static () => { });
        b.GameObject.SetActive(false);
        return b;
    }

    /// <summary>A scrolling list of tiles, four to a row, filling the lower half under the tabs.</summary>
    static (GameObject View, Transform Content) List(string name, Transform p)
    {
        // The centre is the midpoint of the two heights and the size their difference, so the
        // edges land exactly on ListTop and ListBottom. With a banner 160 high, for example,
        // ListBottom is 180, the centre 520 and the height 680, which gives edges at 860 and 180.
        var viewport = Rect(name, p, Bottom, new Vector2(0f, (ListTop + ListBottom) / 2f), new Vector2(1040f, ListTop - ListBottom));
        viewport.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = Rect("Content", viewport, Top, Vector2.Zero, new Vector2(1040f, ListTop - ListBottom));
        // With the pivot on the top edge the content grows downwards when its height changes, so
        // the first row keeps its place under the tabs.
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(TileGap, TileGap);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        // Four tiles take 4 x 220 + 3 x 30 = 970 of the 1040 width, and UpperCenter leaves 35 on
        // each side. A fifth column would need 1220.
        grid.ConstraintCount = 4;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new RectOffset(0, 0, 25, 25);
        // Takes the content's height from the grid's rows, which gives the scroll its range. Nine
        // tiles make three rows: 25 + 3 x 220 + 2 x 30 + 25 = 770.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        return (viewport.GameObject, content);
    }

    /// <summary>One tile: background, icon, the in-app mark, the onboarding hint and the never-opened badge.</summary>
    static UIShopItem TileTemplate(string name, Transform p)
    {
        var rect = Rect(name, p, Centre, Vector2.Zero, new Vector2(TileSize, TileSize));
        var go = rect.GameObject;
        // Inactive from the start, so the template neither shows on the panel nor wakes its
        // components before the fields below are set.
        go.SetActive(false);
        var background = go.AddComponent<Image>();
        background.Sprite = ShopPictures.Tile;
        go.AddComponent<Button>();
        var frame = Image("Selected", rect, Centre, Vector2.Zero, new Vector2(TileSize + 16f, TileSize + 16f), Color.White);
        frame.Sprite = ShopPictures.SelectedFrame;
        frame.GameObject.SetActive(false);
        var icon = Image("Icon", rect, Centre, Vector2.Zero, new Vector2(170f, 170f), Color.White);
        var iap = Image("IAPIcon", rect, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(60f, 60f), Color.White);
        iap.Sprite = ShopPictures.IapMark;
        iap.GameObject.SetActive(false);
        var hint = Image("HelperIcon", rect, Top, new Vector2(0f, 40f), new Vector2(90f, 90f), Color.White);
        hint.Sprite = ShopPictures.OnboardingHint;
        hint.GameObject.SetActive(false);
        var badge = Image("Badge", rect, new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(50f, 50f), Color.White);
        badge.Sprite = ShopPictures.Badge;
        badge.GameObject.AddComponent<UIShopItemNotification>();
        var item = go.AddComponent<UIShopItem>();
        item.background = background;
        item.icon = icon;
        item.selectedFrame = frame.GameObject;
        item.IapBg = ShopPictures.IapTile;
        item.IAPIcon = iap.GameObject;
        item.HelperIcon = hint.GameObject;
        return item;
    }

    /// <summary>
    /// The platform and its camera. One rig stands for every vehicle type: the truck's body with its
    /// wheels, every vehicle's body and the accessory mounts, as the player's truck has them, so it
    /// shows whatever the shop previews.
    /// </summary>
    static ShopDisplay BuildDisplay()
    {
        var go = new GameObject(DisplayName);
        go.SetActive(false);
        // Set before the camera is placed: the camera's position is local to this object while
        // LookAt takes a world point, and the two agree only once the display stands where it
        // belongs.
        go.Transform.Position = DisplayPosition;
        var platform = new GameObject("Platform", go.Transform);
        platform.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        platform.Transform.LocalScale = new Vector3(10f, 0.3f, 10f);
        var disc = platform.AddComponent<MeshRenderer>();
        disc.Mesh = PrimitiveMesh.Cylinder;
        disc.Color = new Color(0.82f, 0.78f, 0.7f);

        var cameraObject = new GameObject("ShopCamera", go.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(11f, 9.5f, 17f);
        // Aiming 4 units below the platform lifts it above the middle of the picture, into the
        // half the shop leaves clear. In world terms the camera at (11, -990.5, 17) looks at (0,
        // -1004, 0).
        cameraObject.Transform.LookAt(DisplayPosition + new Vector3(0f, -4f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        // over the level's camera while the shop is open
        camera.Depth = 10f;
        camera.Background = new Color(0.55f, 0.7f, 0.85f);

        var display = go.AddComponent<ShopDisplay>();
        var rig = Rig(go.Transform);
        // Each entry points to the same rig, so choosing a vehicle has to change the body shown on
        // it, not the model. The vehicles are read once, here: VehicleUnlockManager must have its
        // list before Build runs, or only the truck is entered.
        display.truckData.Add(new ShopDisplay.TruckData { truck = new(PlayerReferences.TruckId), model = rig });
        foreach (var v in VehicleUnlockManager.instance?.vehicles ?? [])
            display.truckData.Add(new ShopDisplay.TruckData { truck = new(v.ID), model = rig });
        return display;
    }

    static GameObject Rig(Transform parent)
    {
        var rig = new GameObject(PlayerReferences.TruckId, parent);
        rig.SetActive(false);
        rig.AddComponent<DisplayModel>();
        var pose = new GameObject("Pose", rig.Transform);
        var animator = pose.AddComponent<Animator>();
        // Unscaled time keeps the animation running while the game's time scale is 0.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.ControllerPath = "animations/display_model";

        var template = ModelTemplates.Get(SilhouetteDisplay.TruckModel);
        // Without a template an empty object takes the body's place: the wheel and paint searches
        // then find nothing, and the code below still has a body to refer to.
        var body = template?.Instantiate(pose.Transform) ?? new GameObject("TruckBody", pose.Transform);
        body.Name = "TruckBody";
        // The wheels below move to Pose with their local positions kept, so they stay in place
        // only if the body sits at Pose's origin. The loop walks a ToList copy because SetParent
        // changes the body's children.
        body.Transform.LocalPosition = Vector3.Zero;
        // the wheels stay when a vehicle's body replaces the truck's
        foreach (var wheel in body.Transform.Children.Where(c => c.Name.Contains("Wheel", StringComparison.Ordinal)).ToList())
            wheel.SetParent(pose.Transform, false);

        var vehicles = new GameObject("Vehicles", pose.Transform);
        var colours = vehicles.AddComponent<TruckSkin>();
        colours.skinType = SkinType.TRUCK_COLOR;
        colours.isDisplayModel = true;
        // Runs after the wheels have left the body, so their meshes are not in the list. The first
        // material's name must match exactly, and a mesh without one is passed over. Inactive
        // meshes are included because the rig is still off.
        var paint = body.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.GetSharedMaterial(0)?.Name == "Paint").ToList();
        colours.skinData.Add(new TruckSkin.SkinData { isForGlobal = true, meshes = paint, modelsToActivate = [body] });
        var bodies = vehicles.AddComponent<VehicleBodies>();
        bodies.skin = colours;
        bodies.truckBody = body;

        var accessories = new GameObject("Accessories", pose.Transform);
        var worn = accessories.AddComponent<TruckSkin>();
        worn.skinType = SkinType.ACCESORIES;
        worn.isDisplayModel = true;
        var models = accessories.AddComponent<AccessoryModels>();
        models.skin = worn;
        models.vehicles = bodies;
        // The mounts are local to the accessories object, which is left at Pose's origin: hat and
        // roof are both 3.3 up, with the roof 0.7 further along z.
        models.flagMount = Mount("FlagMount", accessories.Transform, new Vector3(-1f, 3f, 1.25f));
        models.hatMount = Mount("HatMount", accessories.Transform, new Vector3(0f, 3.3f, 2.3f));
        models.roofMount = Mount("RoofMount", accessories.Transform, new Vector3(0f, 3.3f, 3f));
        rig.SetActive(true);
        return rig;
    }

    static Transform Mount(string name, Transform parent, Vector3 at)
    {
        var mount = new GameObject(name, parent);
        mount.Transform.LocalPosition = at;
        return mount.Transform;
    }
}
