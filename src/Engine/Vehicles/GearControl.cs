namespace Engine.Vehicles;

/// <summary>
/// The dashboard gear slider (0..1): the gear direction is ceil(2 × value), 0 drive, 1 neutral,
/// 2 reverse, reported at every change through <see cref="Shifted"/> (<see cref="PlayerControls"/>
/// shifts the vehicle it drives with it). Let go between the marks, the slider settles on the
/// nearest of drive, neutral and reverse.
/// </summary>
public class GearControl : UIBehaviour
{
    public const int Drive = 0, NeutralDirection = 1, Reverse = 2;

    [NonSerializedField] Slider? listening;
    // one handler, made with the control: a dashboard first switched on in play subscribes then
    [NonSerializedField] readonly Action<float> sliderChanged;

    public GearControl() => sliderChanged = OnSliderChanged;

    /// <summary>The slider; the first one on or under this object when none is given.</summary>
    public Slider? Slider { get; set; }

    public bool SnapOnRelease { get; set; } = true;

    /// <summary>0 drive, 1 neutral, 2 reverse.</summary>
    [field: NonSerializedField] public int GearDirection { get; private set; }

    /// <summary>Raised at every change of the slider, with the new gear direction.</summary>
    public event Action<int>? Shifted;

    public override void Start()
    {
        Slider ??= GetComponentInChildren<Slider>();
        if (Slider is null) EngineLog.Warning($"{Name}: the gear control has no slider.", this);
        Listen();
    }

    public override void OnEnable() => Listen();

    public override void OnDisable()
    {
        listening?.OnValueChanged.RemoveListener(sliderChanged);
        listening = null;
    }

    void Listen()
    {
        var s = Slider.OrNull();
        if (s is null || s == listening) return;
        listening?.OnValueChanged.RemoveListener(sliderChanged);
        s.OnValueChanged.AddListener(sliderChanged);
        listening = s;
    }

    /// <summary>Moves the slider to drive (0) or reverse (1) as the dashboard buttons do; the change shifts.</summary>
    public void SetValue(float value)
    {
        var s = Slider.OrNull();
        if (s is not null) s.Value = value;
        else OnSliderChanged(value);
    }

    protected virtual void OnSliderChanged(float value)
    {
        GearDirection = DirectionOf(value);
        try { Shifted?.Invoke(GearDirection); }
        catch (Exception e) { EngineLog.Error($"A gear listener failed on {Name}: {e}", this); }
    }

    /// <summary>The gear direction a slider value stands for.</summary>
    public static int DirectionOf(float value) => Math.Clamp((int)MathF.Ceiling(2f * value), Drive, Reverse);

    public override void Update()
    {
        var s = Slider.OrNull();
        if (!SnapOnRelease || s is null || World.Current.Input.GetButton(0)) return;
        float n = s.NormalizedValue;
        float snapped = n <= 0.25f ? 0f : n < 0.75f ? 0.5f : 1f;
        if (n != snapped) s.NormalizedValue = snapped;
    }
}
