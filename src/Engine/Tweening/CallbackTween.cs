namespace Engine.Tweening;

/// <summary>A tween of a plain number handed to a callback each frame (counters, custom values).</summary>
public sealed class CallbackTween : Tween
{
    readonly Action<float> onValue;

    public CallbackTween(float from, float to, float duration, Action<float> onValue, object? target = null)
        : base(target, duration)
    {
        From = from;
        To = to;
        this.onValue = onValue;
    }

    public float From { get; }
    public float To { get; }

    protected override void Begin() { }

    protected override void Apply(float eased) => onValue(eased == 1f ? To : From + (To - From) * eased);
}
