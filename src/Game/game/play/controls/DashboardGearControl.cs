using Engine.UI;

namespace Game.Play;

/// <summary>
/// The dashboard's gear control: a 0..1 slider (0 drive, 0.5 neutral, 1 reverse) and the drive and
/// reverse buttons shown in turn. A slider change shifts the player's vehicle; a button shift also
/// tells the trailer rig through <see cref="OnGearShifted"/> ("R" into reverse, "F" into drive).
/// </summary>
public sealed class DashboardGearControl : Behaviour, IPointerDownHandler
{
    public const string ReverseText = "R";
    public const string DriveText = "F";

    static SceneRef<DashboardGearControl> gearButtonRef;

    /// <summary>The gear control that started last; none until one starts or once it is destroyed.</summary>
    public static DashboardGearControl? gearButton => gearButtonRef.Value;

    /// <summary>Raised after a shift made with the buttons; never empty.</summary>
    public static event Action<string> OnGearShifted = static _ => { };

    /// <summary>The drive button: shown while in drive, a click shifts to reverse.</summary>
    public Button? dButton;

    /// <summary>The reverse button: shown while in reverse, a click shifts to drive.</summary>
    public Button? rButton;

    /// <summary>The gear slider; the first slider below this object when not set.</summary>
    public Slider? gearSlider;

    /// <summary>Gear chosen by the slider: 0 drive, 1 neutral, 2 reverse.</summary>
    public int gearDirection;

    public override void Start()
    {
        gearSlider ??= GetComponentInChildren<Slider>(includeInactive: true);
        if (gearSlider is not null)
        {
            gearButtonRef.Set(this);
            gearSlider.OnValueChanged.AddListener(ChangeGear);
        }
        dButton.OrNull()?.OnClick.AddListener(Reverse);
        rButton.OrNull()?.OnClick.AddListener(Drive);
    }

    public override void OnDestroy()
    {
        gearSlider.OrNull()?.OnValueChanged.RemoveListener(ChangeGear);
        dButton.OrNull()?.OnClick.RemoveListener(Reverse);
        rButton.OrNull()?.OnClick.RemoveListener(Drive);
    }

    /// <summary>The gear for a slider value: ceil(2v), so 0 drive, up to a half neutral, above it reverse.</summary>
    public static int GearDirectionFor(float value) => Math.Clamp((int)MathF.Ceiling(2f * value), 0, 2);

    /// <summary>Shifts the player's vehicle for a slider value; without a player vehicle nothing changes.</summary>
    public void ChangeGear(float value)
    {
        var vehicle = PlayerVehicle.Current;
        if (vehicle is null) return;
        gearDirection = GearDirectionFor(value);
        vehicle.SemiAutomaticGear = true;
        if (!vehicle.GameObject.ActiveSelf) vehicle.GameObject.SetActive(true);
        switch (gearDirection)
        {
            case 0:
                vehicle.StartRoutine(vehicle.ChangeGear(1));
                vehicle.Neutral = false;
                break;
            case 1:
                vehicle.Neutral = true;
                break;
            default:
                vehicle.StartRoutine(vehicle.ChangeGear(-1));
                vehicle.Neutral = false;
                break;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        EngineLog.Info("I am here");
        if (GameObject.Tag == "Fwd") Reverse();
        else Drive();
    }

    /// <summary>Into reverse: the reverse button shows, the slider goes to 1, and a trailer rig hears "R".</summary>
    public void Reverse()
    {
        Haptics.Haptic(HapticType.MediumImpact);
        rButton.OrNull()?.GameObject.SetActive(true);
        dButton.OrNull()?.GameObject.SetActive(false);
        SetSlider(1f);
        playGearAudio();
        if (GameObject.FindObjectOfType<TrailerSwitcher>() is not null) OnGearShifted(ReverseText);
    }

    /// <summary>Into drive: the drive button shows, the slider goes to 0, and a trailer rig hears "F".</summary>
    public void Drive()
    {
        Haptics.Haptic(HapticType.MediumImpact);
        dButton.OrNull()?.GameObject.SetActive(true);
        rButton.OrNull()?.GameObject.SetActive(false);
        SetSlider(0f);
        if (GameObject.FindObjectOfType<TrailerSwitcher>() is not null) OnGearShifted(DriveText);
        playGearAudio();
    }

    void SetSlider(float value)
    {
        var slider = gearSlider.OrNull();
        if (slider is not null) slider.Value = value;
        else ChangeGear(value);
    }

    public void playGearAudio()
    {
    }
}
