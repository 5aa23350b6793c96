namespace Engine.Tweening;

/// <summary>
/// A tween of one typed property of a target (a transform's local position, an image's colour).
/// The accessors are static lambdas, so stepping allocates nothing. The start value is read when the
/// delay ends, unless <see cref="From"/> gave one.
/// </summary>
public sealed class PropertyTween<TTarget, TValue> : Tween where TTarget : class
{
    readonly TTarget target;
    readonly Func<TTarget, TValue> get;
    readonly Action<TTarget, TValue> set;
    readonly Func<TValue, TValue, float, TValue> lerp;
    bool hasFrom;

    public PropertyTween(TTarget target, Func<TTarget, TValue> get, Action<TTarget, TValue> set,
        Func<TValue, TValue, float, TValue> lerp, TValue to, float duration) : base(target, duration)
    {
        this.target = target;
        this.get = get;
        this.set = set;
        this.lerp = lerp;
        EndValue = to;
        StartValue = default!;
    }

    public TValue StartValue { get; private set; }
    public TValue EndValue { get; }

    /// <summary>Starts from this value instead of the current one, and shows it at once.</summary>
    public PropertyTween<TTarget, TValue> From(TValue start)
    {
        StartValue = start;
        hasFrom = true;
        set(target, start);
        return this;
    }

    protected override void Begin()
    {
        if (!hasFrom) StartValue = get(target);
    }

    // the ends are set as given, so a finished tween leaves exactly its end value (no rounding from the lerp)
    protected override void Apply(float eased) =>
        set(target, eased == 1f ? EndValue : eased == 0f ? StartValue : lerp(StartValue, EndValue, eased));
}
