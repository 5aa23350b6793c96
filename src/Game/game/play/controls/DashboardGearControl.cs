namespace Game.Play.Controls;

/// <summary>
/// The dashboard's gear control: the engine's gear slider (0 drive, 0.5 neutral, 1 reverse) with the
/// drive and reverse buttons shown in turn. A button shift also tells the trailer rig through
/// <see cref="OnGearShifted"/>: "R" into reverse, "F" into drive.
/// </summary>
public sealed class DashboardGearControl : GearControl, IPointerDownHandler
{
    public const string ReverseText = "R";
    public const string DriveText = "F";
    public const string ForwardTag = "Fwd";

    static SceneRef<DashboardGearControl> gearButtonRef;

    /// <summary>The gear control that started last; none until one starts or once it is destroyed.</summary>
    public static DashboardGearControl? gearButton => gearButtonRef.Value;

    /// <summary>Raised after a shift made with the buttons; never empty.</summary>
    public static event Action<string> OnGearShifted = static _ => { };

    internal static void ResetListeners() => OnGearShifted = static _ => { };

    /// <summary>The drive button: shown while in drive, a click shifts to reverse; in neutral it shifts into the drive it shows.</summary>
    public Button? dButton;

    /// <summary>The reverse button: shown while in reverse, a click shifts to drive; in neutral it shifts into the reverse it shows.</summary>
    public Button? rButton;

    /// <summary>Gear chosen by the slider: 0 drive, 1 neutral, 2 reverse.</summary>
    public int gearDirection => GearDirection;

    // made with the control: the dashboard starts after the hand-over, in play
    [NonSerializedField] readonly Action driveClicked, reverseClicked;

    public DashboardGearControl()
    {
        driveClicked = DriveButtonClicked;
        reverseClicked = ReverseButtonClicked;
    }

    public override void Start()
    {
        base.Start();
        if (Slider is not null) gearButtonRef.Set(this);
        dButton.OrNull()?.OnClick.AddListener(driveClicked);
        rButton.OrNull()?.OnClick.AddListener(reverseClicked);
    }

    public override void OnDestroy()
    {
        dButton.OrNull()?.OnClick.RemoveListener(driveClicked);
        rButton.OrNull()?.OnClick.RemoveListener(reverseClicked);
    }

    // a button names the gear it stands for: in neutral a tap takes that gear rather than the other one
    void DriveButtonClicked()
    {
        if (InNeutral) Drive();
        else Reverse();
    }

    void ReverseButtonClicked()
    {
        if (InNeutral) Reverse();
        else Drive();
    }

    // the truck starts a level in neutral before the slider has ever moved, so ask the truck too
    bool InNeutral => gearDirection == NeutralDirection || PlayerVehicle.Current is { Neutral: true };

    public void OnPointerDown(PointerEventData e)
    {
        EngineLog.Debug("I am here");
        if (GameObject.Tag == ForwardTag) Reverse();
        else Drive();
    }

    /// <summary>Into reverse: the reverse button shows, the slider goes to 1, and a trailer rig hears "R".</summary>
    public new void Reverse()
    {
        C_HapticTouch.RigidVibration();
        rButton.OrNull()?.GameObject.SetActive(true);
        dButton.OrNull()?.GameObject.SetActive(false);
        ShiftTo(1f);
        playGearAudio();
        if (HasTrailerRig()) OnGearShifted(ReverseText);
    }

    /// <summary>Into drive: the drive button shows, the slider goes to 0, and a trailer rig hears "F".</summary>
    public new void Drive()
    {
        C_HapticTouch.RigidVibration();
        dButton.OrNull()?.GameObject.SetActive(true);
        rButton.OrNull()?.GameObject.SetActive(false);
        ShiftTo(0f);
        if (HasTrailerRig()) OnGearShifted(DriveText);
        playGearAudio();
    }

    /// <summary>A slider dragged straight to drive or reverse brings up that gear's button too; neutral keeps the one shown.</summary>
    protected override void OnSliderChanged(float value)
    {
        // every shift is a touch of the gear control (the buttons, the slider, the keys, a replay's hand)
        FirstTouch.OtherControl();
        base.OnSliderChanged(value);
        int direction = DirectionOf(value);
        if (direction == NeutralDirection) return;
        bool reverse = direction == GearControl.Reverse;
        rButton.OrNull()?.GameObject.SetActive(reverse);
        dButton.OrNull()?.GameObject.SetActive(!reverse);
    }

    /// <summary>
    /// Shows a gear that another driver keeps the truck in (0 drive, 1 neutral, 2 reverse) on the slider
    /// and buttons, without shifting: the replay's truck is already in it, and a trailer rig must not
    /// hear a shift that was never made.
    /// </summary>
    public void Show(int direction)
    {
        float value = direction == GearControl.Drive ? 0f : direction == GearControl.Reverse ? 1f : 0.5f;
        Slider.OrNull()?.SetValueWithoutNotify(value);
        if (direction == NeutralDirection) return;
        rButton.OrNull()?.GameObject.SetActive(direction == GearControl.Reverse);
        dButton.OrNull()?.GameObject.SetActive(direction == GearControl.Drive);
    }

    /// <summary>A trailer that listens to the shifts: the two-rig switcher, or a trailer that leaves its hitch in reverse.</summary>
    static bool HasTrailerRig() =>
        GameObject.FindObjectOfType<TrailerSwitcher>() is not null || GameObject.FindObjectOfType<FakeTrailer>() is not null;

    /// <summary>Moves the slider; when it is there already, the vehicle is still put in that gear (it may have been left in neutral).</summary>
    void ShiftTo(float value)
    {
        var slider = Slider.OrNull();
        if (slider is not null && slider.Value == value) OnSliderChanged(value);
        else SetValue(value);
    }

    /// <summary>The gear clip, dropped when another sound is still playing.</summary>
    public void playGearAudio()
    {
        var sfx = GameObject.FindObjectOfType<SFXManager>();
        sfx?.PlayAudio(sfx.gearUpDownAudio);
    }
}
