using System.Numerics;
using Platform.Mediation;
using static Game.Play.Scene.UIBuild;

namespace Game.Play.Controls;

/// <summary>
/// Puts the driving controls into the gameplay panel: the steering wheel on the wheel picture (its
/// presses start the level) and, on the right, the gear slider with the drive and reverse buttons.
/// </summary>
public static class DrivingControlsLayout
{
    static readonly Vector2 BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>Where the controls start from the bottom of the screen: above the banner's strip, with a little air.</summary>
    public const float Bottom = BannerArea.Height + 40f;

    public const float WheelSize = 420f;
    const float GearHeight = 540f;
    // the knob stays narrower than the gap between the D/N/R letters, so it never hides one
    const float HandleWidth = 110f, LetterX = -84f;
    // "REVERSE", the longer word, fits its button at this size
    public const int GearButtonFontSize = 34;

    /// <summary>The wheel picture's place in the gameplay panel (anchored at the bottom centre).</summary>
    public static readonly Vector2 WheelPosition = new(-250f, Bottom + WheelSize / 2f);

    public static void Build(Transform gamePlayPanel, Image? wheelImage)
    {
        gamePlayPanel.GameObject.AddComponent<FirstTouch>();
        SteeringWheel? wheel = null;
        if (wheelImage is not null)
        {
            wheelImage.Sprite ??= GamePictures.SteeringWheel;
            wheelImage.Color = Color.White;
            wheelImage.RaycastTarget = true;
            wheel = wheelImage.GameObject.AddComponent<SteeringWheel>();
            wheel.MaxAngle = 450f;
            wheelImage.GameObject.AddComponent<SteeringWheelInput>().wheel = wheel;
            gamePlayPanel.GameObject.AddComponent<KeyboardDriving>().wheel = wheel;
        }

        var gearObject = Rect("GearControl", gamePlayPanel, BottomRight, new Vector2(-190f, Bottom + GearHeight / 2f), new Vector2(220f, GearHeight)).GameObject;
        gearObject.SetActive(false);
        var track = gearObject.AddComponent<Image>();
        track.Color = new Color(0.1f, 0.1f, 0.13f, 0.7f);
        // the slider and the buttons take the touches; a tap beside them on the panel does nothing
        track.RaycastTarget = false;

        var sliderObject = Rect("GearSlider", gearObject.Transform, Centre, new Vector2(0f, 40f), new Vector2(90f, 320f)).GameObject;
        sliderObject.AddComponent<Image>().Color = new Color(0.25f, 0.25f, 0.3f, 0.9f);
        var slider = sliderObject.AddComponent<Slider>();
        slider.Direction = Slider.SlideDirection.TopToBottom;
        var handle = Rect("Handle", sliderObject.Transform, Centre, Vector2.Zero, new Vector2(HandleWidth, 70f));
        handle.GameObject.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.92f);
        slider.HandleRect = handle;
        // the truck waits in neutral until the player shifts or first touches the wheel
        slider.SetValueWithoutNotify(0.5f);
        Label("D", gearObject.Transform, Centre, new Vector2(LetterX, 200f), new Vector2(50f, 60f), "D", 40);
        Label("N", gearObject.Transform, Centre, new Vector2(LetterX, 40f), new Vector2(50f, 60f), "N", 40);
        Label("R", gearObject.Transform, Centre, new Vector2(LetterX, -120f), new Vector2(50f, 60f), "R", 40);

        var gear = gearObject.AddComponent<DashboardGearControl>();
        gear.dButton = Button("DriveButton", gearObject.Transform, Centre, new Vector2(0f, -210f), new Vector2(200f, 100f), "DRIVE",
            new Color(0.2f, 0.65f, 0.3f), static () => { });
        gear.rButton = Button("ReverseButton", gearObject.Transform, Centre, new Vector2(0f, -210f), new Vector2(200f, 100f), "REVERSE",
            new Color(0.85f, 0.35f, 0.2f), static () => { });
        gear.dButton.GetComponentInChildren<Text>(true)!.FontSize = GearButtonFontSize;
        gear.rButton.GetComponentInChildren<Text>(true)!.FontSize = GearButtonFontSize;
        gear.rButton.GameObject.SetActive(false);
        gearObject.SetActive(true);
        // what the player's truck is driven by, whichever truck that is
        PlayerVehicle.Controls = new PlayerControls(wheel, gear);
    }
}
