namespace Game.Common;

/// <summary>Swings a slider between its ends by a fixed step per frame until the component is disabled.</summary>
public sealed class SliderFill : Behaviour
{
    public float fillSpeed = 0.1f;
    public Slider? slider;
    public bool decrease;

    public override void Update()
    {
        if (!slider.IsAlive()) return;
        float v = slider.Value;
        if (v >= 1f) decrease = true;
        if (v <= 0f) decrease = false;
        slider.Value = decrease ? v - fillSpeed : v + fillSpeed;
    }
}
