/*
 * Builds the level-end screens in code and hands each screen component the objects it works with.
 * Build makes the level-complete screen, then the unlock screen, whose method also sets up the
 * vehicle stage and ends with the gift screen, and then passes the same root to the two map
 * layouts. The three screens made here share one pattern: the screen object is switched off, its
 * children are made, the component is added and its fields are set, and last it is switched on.
 * Button callbacks look up the screen's static instance at the click, so they hold no reference to
 * what was built.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// Lays out the level-end screens of the gameplay canvas: the level-complete screen with its stars,
/// typed breakdown, counted total and the two collect buttons, and the places of the screens that
/// follow it (unlock progress, world map, level map).
/// </summary>
public static class LevelEndLayout
{
    /// <summary>
    /// Anchors as fractions of the parent: offsets from Centre run both ways, while offsets from
    /// Bottom count up from the lower edge, so those buttons keep their distance from it on a
    /// taller canvas.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    static readonly Color Backdrop = new(0.04f, 0.07f, 0.12f, 0.86f);
    static readonly Color Unearned = new(0.32f, 0.32f, 0.36f, 1f);
    static readonly Color Green = new(0.2f, 0.72f, 0.32f), Orange = new(0.95f, 0.55f, 0.12f);

    /// <summary>
    /// The order of calls is the order of siblings under the root, which decides what lies over
    /// what; a screen that must cover another has to be built after it.
    /// </summary>
    public static void Build(Transform root)
    {
        LevelComplete(root);
        UnlockProgress(root);
        WorldMapLayout.Build(root);
        LevelMapLayout.Build(root);
    }

    /// <summary>The scale-in of the total and the triple button: a little overshoot, then rest.</summary>
    public static AnimationCurve ScaleUp() => new(
        new Keyframe(0f, 0f), new Keyframe(0.65f, 1.15f), new Keyframe(0.85f, 0.96f), new Keyframe(1f, 1f));

    /// <summary>
    /// Picks the plain component; a caller that needs a subclass uses the generic form, and both
    /// get the same layout.
    /// </summary>
    public static UILevelComplete LevelComplete(Transform root) => LevelComplete<UILevelComplete>(root);

    /// <summary>The level-complete screen as a given kind of <see cref="UILevelComplete"/>.</summary>
    public static T LevelComplete<T>(Transform root) where T : UILevelComplete, new()
    {
        // The object is named after the base class whatever T is, so a subclass screen is found
        // under the same name.
        var screenObject = Fill(nameof(UILevelComplete), root).GameObject;
        // built inactive, so the screen wakes with all of it in place and its buttons collected
        screenObject.SetActive(false);
        var panel = Panel("LevelCompletePanel", screenObject.Transform, Backdrop);
        var p = panel.Transform;

        var title = Label("Title", p, Centre, new Vector2(0f, 700f), new Vector2(1000f, 150f), "LEVEL COMPLETE", 96);
        title.FontStyle = FontStyle.Bold;

        var stars = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and 30 units higher. With centres 230 apart and half
            // widths of 120 and 100, a gap of 10 units is left between neighbours.
            float x = (i - 1) * 230f, y = i == 1 ? 500f : 470f;
            // Every star starts in the unearned tint. The list runs from left to right, and the
            // screen gets it in that order.
            var star = Image("Star" + i, p, Centre, new Vector2(x, y), new Vector2(i == 1 ? 240f : 200f, i == 1 ? 240f : 200f), Unearned);
            star.Sprite = GamePictures.Star;
            stars.Add(star);
        }

        // The text is left empty for the screen to fill. Measured from the centre, the box spans
        // -5 to 325 and the total row below starts at -35, so a longer breakdown needs the rows
        // moved.
        var breakdown = Label("ScoreBreakDown", p, Centre, new Vector2(0f, 160f), new Vector2(860f, 330f), "", 60, TextAnchor.UpperLeft);
        breakdown.LineSpacing = 1.25f;

        // Caption, coin and amount hang under one rect so that they can be scaled as a single
        // piece. Their places are relative to it: the caption covers -400 to 0, the coin 55 to 165
        // and the amount 170 to 430, the row's right edge.
        var total = Rect("Total", p, Centre, new Vector2(0f, -110f), new Vector2(860f, 150f));
        var totalLabel = Label("TotalLabel", total, Centre, new Vector2(-200f, 0f), new Vector2(400f, 150f), "TOTAL", 72, TextAnchor.MiddleLeft);
        totalLabel.FontStyle = FontStyle.Bold;
        var coin = Image("Coin", total, Centre, new Vector2(110f, 0f), new Vector2(110f, 110f), Color.White);
        coin.Sprite = GamePictures.Coin;
        var amount = Label("RewardAmount", total, Centre, new Vector2(300f, 0f), new Vector2(260f, 150f), "", 84, TextAnchor.MiddleLeft,
            new Color(1f, 0.85f, 0.3f));
        amount.FontStyle = FontStyle.Bold;

        var reverse = Label("ReversePrompt", p, Centre, new Vector2(0f, -265f), new Vector2(960f, 110f),
            "Park in reverse for all three stars!", 52, TextAnchor.MiddleCenter, new Color(1f, 0.7f, 0.4f)).GameObject;
        // Switched off by its own flag, so it stays hidden when the whole screen is switched on
        // below, until something shows it. Its slot, -320 to -210, is kept free between the total
        // row and the triple button.
        reverse.SetActive(false);

        var screen = screenObject.AddComponent<T>();
        // high enough to leave a finger's gap above the collect button, wherever that sits
        var x3 = Button("CollectX3", p, Centre, new Vector2(0f, -440f), new Vector2(700f, 190f), "COLLECT x3", Green,
            () => UILevelComplete.instance.OrNull()?.OnClickCollectx3());
        // Anchored to the button's left edge, so it covers 45 to 115 units in from there and moves
        // with the button when that is scaled.
        var videoMark = Image("VideoMark", x3.Transform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(70f, 70f), Color.White);
        videoMark.Sprite = GamePictures.Play;
        var skip = Button("Collect", p, Bottom, new Vector2(0f, 315f), new Vector2(480f, 140f), "COLLECT", Orange,
            () => UILevelComplete.instance.OrNull()?.OnClickCollect());

        // All of these are set while the object is still inactive; a field filled after
        // SetActive(true) would be missing when the component wakes.
        screen.panel = panel.GameObject;
        screen.RVButton = x3;
        screen.rewardAmount = amount;
        screen.totalText = total;
        screen.reversePrompt = reverse;
        screen.stars = stars;
        screen.ScoreBreakDown = breakdown;
        screen.ScaleUpCurve = ScaleUp();
        screen.coin = coin;
        // The same button as RVButton above, this time as its transform; the two fields must go on
        // pointing at one object.
        screen.RV_Button = x3.Transform;
        screen.Skip_Button = (RectTransform)skip.Transform;
        screenObject.SetActive(true);
        return screen;
    }

    /// <summary>
    /// Builds the next-vehicle screen with its two separate measures, the vehicle's picture filling
    /// up and the gift meter below, then the gift screen that opens over it.
    /// </summary>
    static void UnlockProgress(Transform root)
    {
        var screenObject = Fill(nameof(UISilhouetteScreen), root).GameObject;
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        // nearly opaque: the silhouette reads against a plain ground, not the level behind
        var panel = Panel("SilhouettePanel", screenObject.Transform, new Color(0.05f, 0.08f, 0.14f, 0.97f));
        var p = panel.Transform;
        Label("Title", p, Centre, new Vector2(0f, 720f), new Vector2(1000f, 140f), "NEXT VEHICLE", 84).FontStyle = FontStyle.Bold;

        // the stage's picture of the vehicle in shadow, and the same picture filling up from the left
        var holder = Rect("Silhouette", p, Centre, new Vector2(0f, 310f), new Vector2(640f, 640f));
        // Both pictures share one place and size, and the coloured one is added second so that it
        // covers the shadow. At a fill amount of 0.4 the left 256 of 640 units show in colour and
        // the rest stays in shadow. Neither has a sprite yet.
        var shadow = Image("Shadow", holder, Centre, Vector2.Zero, new Vector2(640f, 640f), new Color(0.3f, 0.35f, 0.46f, 1f));
        var fill = Image("Fill", holder, Centre, Vector2.Zero, new Vector2(640f, 640f), Color.White);
        fill.ImageType = Engine.UI.Image.Type.Filled;
        fill.Method = Engine.UI.Image.FillMethod.Horizontal;
        fill.FillOrigin = (int)Engine.UI.Image.Origin.Left;
        fill.FillAmount = 0f;
        // the picture is cut to the vehicle, whatever its shape
        shadow.PreserveAspect = fill.PreserveAspect = true;
        var progress = Label("Progress", p, Centre, new Vector2(0f, -60f), new Vector2(1000f, 110f), "", 72);
        progress.FontStyle = FontStyle.Bold;

        // the tier meter is the way to the next gift, not the vehicle's: its own caption and the gift at its end
        var tierBlock = Rect("Tier", p, Centre, new Vector2(0f, -240f), new Vector2(900f, 200f));
        Label("Caption", tierBlock, Centre, new Vector2(-70f, 55f), new Vector2(760f, 70f), "NEXT GIFT", 46);
        var meterRect = Rect("TierMeter", tierBlock, Centre, new Vector2(-70f, -20f), new Vector2(760f, 44f));
        Image("Track", meterRect, Centre, Vector2.Zero, new Vector2(760f, 44f), Unearned);
        var area = Fill("FillArea", meterRect);
        var meterFill = Fill("Fill", area).GameObject.AddComponent<Image>();
        meterFill.Color = TierColour;
        // The slider serves only as a progress bar: it is not interactable, so the player can't
        // drag it, and it has no handle, just the fill rect.
        var meter = meterRect.GameObject.AddComponent<Slider>();
        meter.Interactable = false;
        meter.FillRect = meterFill.RectTransform;
        Image("GiftBack", tierBlock, Centre, new Vector2(385f, -10f), new Vector2(130f, 130f), TierColour).Sprite = GamePictures.Disc;
        var gift = Image("Gift", tierBlock, Centre, new Vector2(385f, -10f), new Vector2(104f, 104f), Color.White);

        var getIt = Button("GetIt", p, Bottom, new Vector2(0f, 520f), new Vector2(720f, 180f), "GET IT", Green,
            static () => UISilhouetteScreen.instance.OrNull()?.OnClickGetIt());
        var mark = Image("VideoMark", getIt.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(80f, 80f), Color.White);
        mark.Sprite = GamePictures.Play;
        var next = Button("Continue", p, Bottom, new Vector2(0f, 315f), new Vector2(520f, 150f), "CONTINUE", Orange,
            static () => UISilhouetteScreen.instance.OrNull()?.OnClickLoseIt());

        var screen = screenObject.AddComponent<UISilhouetteScreen>();
        screen.panel = panel.GameObject;
        // Read once, here, so the display has to exist before Build runs for the screen and its
        // stage to get it; Stage accepts null.
        screen.silhouetteDisplay = SilhouetteDisplay.instance;
        screen.stage = Stage(SilhouetteDisplay.instance);
        screen.silhouetteFill = fill;
        screen.silhouetteShadow = shadow;
        screen.Progress = progress;
        screen.noobMeter = meter;
        screen.tierGift = gift;
        screen.GetItButton = getIt;
        // The screen gets the button's text, not the button. The hierarchy is inactive at this
        // point, so without includeInactive the search would pass over the label.
        screen.continueButton = next.GetComponentInChildren<Text>(includeInactive: true);
        screenObject.SetActive(true);

        // Built after this screen so that it becomes the later sibling and covers it.
        Gift(root);
    }

    static readonly Color TierColour = new(0.56f, 0.36f, 0.92f);

    /// <summary>The display models' own camera, beside them.</summary>
    static SilhouetteStage Stage(SilhouetteDisplay? display)
    {
        // Made without a parent, so it lives in the scene and not on the canvas. It is kept
        // inactive until its camera and display are set, for the same reason as the screens.
        var go = new GameObject(nameof(SilhouetteStage));
        go.SetActive(false);
        // With no display the stage stays at its default position, and the screen still gets a
        // stage with a working camera.
        if (display is not null) go.Transform.Position = display.Transform.Position;
        var cameraObject = new GameObject("StageCamera", go.Transform);
        var cam = cameraObject.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.Background = new Color(0.1f, 0.14f, 0.22f);
        var stage = go.AddComponent<SilhouetteStage>();
        stage.cam = cam;
        stage.display = display;
        go.SetActive(true);
        return stage;
    }

    static void Gift(Transform root)
    {
        var screenObject = Fill(nameof(UIGiftScreen), root).GameObject;
        screenObject.SetActive(false);
        // nearly opaque: the buttons of the screen beneath must not show through beside NICE!
        var panel = Panel("GiftPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.95f));
        var p = panel.Transform;
        var title = Label("UnlockTitle", p, Centre, new Vector2(0f, 420f), new Vector2(1000f, 140f), "", 76);
        title.FontStyle = FontStyle.Bold;
        var icon = Image("Icon", p, Centre, new Vector2(0f, 60f), new Vector2(460f, 460f), Color.White);
        var screen = screenObject.AddComponent<UIGiftScreen>();
        // Spans 345 to 495 units from the bottom, across both Continue (240 to 390) and GET IT
        // (430 to 610) on the screen beneath, so the panel behind it has to hide those two.
        Button("Claim", p, Bottom, new Vector2(0f, 420f), new Vector2(520f, 150f), "NICE!", Green,
            static () => UIGiftScreen.instance.OrNull()?.HideInstant());
        screen.panel = panel.GameObject;
        screen.icon = icon;
        screen.unlockTitle = title;
        screenObject.SetActive(true);
    }
}
