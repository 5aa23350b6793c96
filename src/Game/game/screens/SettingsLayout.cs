using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// The settings of the gameplay scene: the HUD's settings button, and the settings screen it opens
/// with the sound and haptics switches, the privacy and terms buttons and a close button. The back
/// key closes the screen too.
/// </summary>
public static class SettingsLayout
{
    public const string ButtonName = "SettingsButton";
    public const string ScreenName = "SettingsScreen";

    static readonly Vector2 TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);
    static readonly Color RowColour = new(0.22f, 0.24f, 0.32f), LinkColour = new(0.3f, 0.45f, 0.7f);

    /// <summary>Places the button in <paramref name="hud"/> and the screen, on top of everything, in <paramref name="root"/>.</summary>
    public static UISettingsScreen Build(Transform hud, Transform root)
    {
        var openButton = Button(ButtonName, hud, TopRight, new Vector2(-80f, -230f), new Vector2(100f, 100f), "", new Color(1f, 1f, 1f, 1f),
            static () => UISettingsScreen.instance.OrNull()?.Show());
        var cogImage = openButton.GetComponent<Image>()!;
        cogImage.Sprite = GamePictures.Cog;

        var screenObject = Fill(ScreenName, root).GameObject;
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        // the dim backdrop takes every touch, so nothing under the screen is driven while it is open
        var panel = Panel("SettingsPanel", screenObject.Transform, new Color(0f, 0f, 0f, 0.65f));
        var card = Image("Card", panel.Transform, Centre, Vector2.Zero, new Vector2(820f, 1060f), new Color(0.12f, 0.13f, 0.18f, 0.97f));
        card.RaycastTarget = true;
        var title = Label("Title", card.Transform, Centre, new Vector2(0f, 420f), new Vector2(760f, 120f), "SETTINGS", 80);
        title.FontStyle = FontStyle.Bold;

        var mute = Switch("Sound", card.Transform, 250f, "SOUND", out var muteIcon);
        var muteButton = mute.GameObject.AddComponent<UIMuteButton>();
        muteButton.icon = muteIcon;
        muteButton.soundOnIcon = GamePictures.SoundOn;
        muteButton.soundOffIcon = GamePictures.SoundOff;
        mute.OnClick.AddListener(muteButton.ToggleSound);

        var haptics = Switch("Haptics", card.Transform, 90f, "VIBRATION", out var hapticsIcon);
        var hapticsButton = haptics.GameObject.AddComponent<UIHapticsButton>();
        hapticsButton.icon = hapticsIcon;
        hapticsButton.hapticsOnIcon = GamePictures.HapticsOn;
        hapticsButton.hapticsOffIcon = GamePictures.HapticsOff;
        haptics.OnClick.AddListener(hapticsButton.ToggleHaptics);

        Small(Button("PrivacyPolicy", card.Transform, Centre, new Vector2(0f, -80f), new Vector2(680f, 120f), "PRIVACY POLICY", LinkColour,
            static () => UISettingsScreen.instance.OrNull()?.OnPrivacyPolicyClicked()));
        Small(Button("TermsOfUse", card.Transform, Centre, new Vector2(0f, -220f), new Vector2(680f, 120f), "TERMS OF USE", LinkColour,
            static () => UISettingsScreen.instance.OrNull()?.OnTermsOfUseClicked()));
        Button("Close", card.Transform, Centre, new Vector2(0f, -400f), new Vector2(520f, 140f), "CLOSE", new Color(0.85f, 0.3f, 0.2f),
            static () => UISettingsScreen.instance.OrNull()?.Hide());

        var screen = screenObject.AddComponent<UISettingsScreen>();
        screen.panel = panel.GameObject;
        screen.muteButton = muteButton;
        screenObject.SetActive(true);
        return screen;
    }

    /// <summary>A row that toggles one setting: its name on the left, its on/off picture on the right.</summary>
    static Button Switch(string name, Transform card, float y, string caption, out Image icon)
    {
        var row = Button(name + "Button", card, Centre, new Vector2(0f, y), new Vector2(680f, 130f), "", RowColour, static () => { });
        Label("Name", row.Transform, Centre, new Vector2(-90f, 0f), new Vector2(460f, 120f), caption, 56, TextAnchor.MiddleLeft).FontStyle = FontStyle.Bold;
        icon = Image("Icon", row.Transform, Centre, new Vector2(250f, 0f), new Vector2(110f, 110f), Color.White);
        return row;
    }

    static void Small(Button b)
    {
        var label = b.GetComponentInChildren<Text>();
        if (label is not null) label.FontSize = 48;
    }
}
