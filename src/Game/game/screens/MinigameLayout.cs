/*
 * Builds the minigame's interface in code and hands its pieces to one RaceLevelGamePlayUi. Build
 * keeps the screen object inactive while it fills the start panel and the race panel and assigns
 * the component's fields, then activates it, so waking code finds the fields set. From there the
 * component is in charge: its Start hides the object outside a minigame, and otherwise shows the
 * start panel until the video has been watched. The buttons hold no reference to the component but
 * look up its Instance when pressed.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// Lays out the minigame's interface over the HUD: the start panel (video and skip), and the race
/// panel with the countdown, the speed gauge with its needle and bomb, the "Warning" sign, the
/// not-so-fast prompt, the accelerator and the two hints. It stays hidden on ordinary levels.
/// </summary>
public static class MinigameLayout
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so a negative y offset from Top
    /// moves an element down: the gauge, at -470 and 420 high, spans 260 to 680 below the top edge.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), BottomRight = new(1f, 0f);
    static readonly Color Green = new(0.2f, 0.72f, 0.32f), Orange = new(0.95f, 0.55f, 0.12f), WarningRed = new(0.95f, 0.15f, 0.1f);

    public static RaceLevelGamePlayUi Build(Transform root)
    {
        var uiObject = Fill(nameof(RaceLevelGamePlayUi), root).GameObject;
        uiObject.SetActive(false);
        var u = uiObject.Transform;

        // ----- the start panel -----
        var start = Panel("StartSpecialLevel", u, new Color(0.02f, 0.05f, 0.12f, 0.7f)).GameObject;
        var title = Label("Title", start.Transform, Centre, new Vector2(0f, 420f), new Vector2(960f, 200f), "MINIGAME!", 120);
        title.FontStyle = FontStyle.Bold;
        Label("Subtitle", start.Transform, Centre, new Vector2(0f, 260f), new Vector2(960f, 120f), "Watch a video to play, or skip it", 54);
        var video = Button("PlayVideo", start.Transform, Centre, new Vector2(0f, -60f), new Vector2(720f, 200f), "PLAY", Green,
            static () => RaceLevelGamePlayUi.Instance?.StartLevel());
        Image("VideoMark", video.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(80f, 80f), Color.White).Sprite = GamePictures.Play;
        var skip = Button("SkipMinigame", start.Transform, Centre, new Vector2(0f, -330f), new Vector2(720f, 200f), "SKIP", Orange,
            static () => RaceLevelGamePlayUi.Instance?.SkipLevel());

        // ----- the race panel -----
        var play = Fill("GamePlaySpecialLevel", u).GameObject;
        var p = play.Transform;
        var gauge = Image("Gauge", p, Top, new Vector2(0f, -470f), new Vector2(420f, 420f), Color.White);
        gauge.Sprite = GamePictures.Dial;
        // With the pivot moved to its bottom middle and no offset, the needle turns about the
        // dial's centre, where the hub covers its root. At 170 long it stays inside the dial's
        // radius of 210.
        var needle = Image("Needle", gauge.Transform, Centre, Vector2.Zero, new Vector2(16f, 170f), new Color(1f, 0.3f, 0.2f));
        ((RectTransform)needle.Transform).Pivot = new Vector2(0.5f, 0f);
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 80f);
        Image("Hub", gauge.Transform, Centre, Vector2.Zero, new Vector2(44f, 44f), new Color(0.85f, 0.85f, 0.9f)).Sprite = GamePictures.Dial;
        var bomb = Image("Bomb", p, Top, new Vector2(310f, -360f), new Vector2(150f, 150f), WarningRed);
        bomb.Sprite = GamePictures.Dial;
        Label("Mark", bomb.Transform, Centre, Vector2.Zero, new Vector2(150f, 150f), "!", 110).FontStyle = FontStyle.Bold;

        // The tagged holder stays active while the sign inside it is hidden.
        // RaceLevelGamePlayUi.warning expects the sign as the holder's first child, so nothing may
        // be added ahead of it.
        var warningHolder = Rect("WarningHolder", p, Top, new Vector2(0f, -760f), new Vector2(900f, 140f)).GameObject;
        warningHolder.Tag = DragRaceLevelManager.WarningTag;
        var sign = Label("Warning", warningHolder.Transform, Centre, Vector2.Zero, new Vector2(900f, 140f), "WARNING!", 100, TextAnchor.MiddleCenter, WarningRed);
        sign.FontStyle = FontStyle.Bold;
        sign.GameObject.SetActive(false);

        var prompt = Rect("NotSoFastPrompt", p, Centre, new Vector2(0f, 200f), new Vector2(980f, 160f)).GameObject;
        var promptText = Label("NotSoFast", prompt.Transform, Centre, Vector2.Zero, new Vector2(980f, 160f), "NOT SO FAST!", 96, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.2f));
        promptText.FontStyle = FontStyle.Bold;
        ScreenAnimations.AddTo(promptText.GameObject);
        prompt.AddComponent<NotSoFastPrompt>();

        var counter = Label("Counter", p, Centre, new Vector2(0f, -80f), new Vector2(600f, 400f), "3", 320, TextAnchor.MiddleCenter, RaceLevelGamePlayUi.CounterRed);
        counter.FontStyle = FontStyle.Bold;
        counter.GameObject.SetActive(false);

        // the accelerator, held to drive; off until the start lights. It and the word under it stand on the banner strip
        var controls = Rect("PlayerControls", p, BottomRight, new Vector2(-260f, Platform.Mediation.BannerArea.Height + 290f), new Vector2(300f, 380f)).GameObject;
        var pedalImage = controls.AddComponent<Image>();
        pedalImage.Sprite = GamePictures.PedalUp;
        var pedal = controls.AddComponent<PedalButton>();
        // The word's box reaches 270 below the centre of the controls, which stands 290 above the
        // banner strip, so 20 units stay free between them.
        Label("Gas", controls.Transform, Centre, new Vector2(0f, -230f), new Vector2(300f, 80f), "GAS", 56).FontStyle = FontStyle.Bold;
        // A child of the controls, so it can be seen only while they are active; the tug-of-war
        // hint hangs on the race panel instead, as it must show without the accelerator.
        var raceHint = Hint("AccelerationHint", controls.Transform, new Vector2(-300f, 330f), "Hold to speed up. Keep under 60!");
        controls.SetActive(false);
        var tugHint = Hint("TugOfWarHint", p, new Vector2(0f, -200f), "Tap to pull! Not too fast...");
        // Both tutorials sit beside the panels and not inside the race panel, because OnVideo
        // calls the tug-of-war one before ShowGameplayUi has turned that panel on.
        Component<AccelrationButtonTutorial>(u, c => c.panel = raceHint);
        Component<TugOfWarTutorial>(u, c => c.panel = tugHint);

        var ui = uiObject.AddComponent<RaceLevelGamePlayUi>();
        ui.startSpecialLevel = start;
        ui.gamePlaySpecialLevel = play;
        ui.RVButton = video;
        ui.skipButton = skip;
        ui.counter = counter;
        ui.needle = needle.GameObject;
        ui.bomb = bomb.GameObject;
        ui.warning = warningHolder;
        ui.playerControls = controls;
        ui.accelerator = pedal;
        ui.acceleratorImage = pedalImage;
        ui.acceleratorUp = GamePictures.PedalUp;
        ui.acceleratorDown = GamePictures.PedalDown;
        // Waking comes last: Start passes the accelerator to the player's controls and scales the
        // two buttons up from zero, and it takes them from the fields set above.
        uiObject.SetActive(true);
        return ui;
    }

    static GameObject Hint(string name, Transform parent, Vector2 at, string text)
    {
        var panel = Rect(name, parent, Centre, at, new Vector2(900f, 160f));
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        Label("Text", panel, Centre, Vector2.Zero, new Vector2(880f, 150f), text, 56);
        return panel.GameObject;
    }

    /// <summary>
    /// The new object is inactive while setup runs, so even under an active parent the component
    /// wakes with its panel already assigned.
    /// </summary>
    static void Component<T>(Transform parent, Action<T> setup) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        go.SetActive(false);
        setup(go.AddComponent<T>());
        go.SetActive(true);
    }
}
