using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Kicks a transform's local scale out by an amount and lets it swing back to where it was, fading
/// out over the duration. The swing is a sine of <see cref="Oscillations"/> half-waves under a
/// linear fade, taken at the eased progress; it ends exactly on the base scale.
/// </summary>
public sealed class PunchTween : Tween
{
    readonly Transform target;
    bool hasBase;

    public PunchTween(Transform target, Vector3 amount, float duration, int oscillations) : base(target, duration)
    {
        this.target = target;
        Amount = amount;
        Oscillations = Math.Max(1, oscillations);
    }

    public Vector3 Amount { get; }
    public int Oscillations { get; }

    /// <summary>The scale the punch swings around and returns to.</summary>
    public Vector3 BaseScale { get; private set; }

    /// <summary>Fixes the base scale (a punch that replaces a running one keeps that one's base).</summary>
    internal void UseBase(Vector3 scale)
    {
        BaseScale = scale;
        hasBase = true;
    }

    protected override void Begin()
    {
        if (!hasBase) BaseScale = target.LocalScale;
        hasBase = true;
    }

    protected override void Apply(float eased) => target.LocalScale = BaseScale + Amount * Swing(eased, Oscillations);

    /// <summary>How far out a punch is at an eased progress: a fading sine that ends exactly at rest.</summary>
    public static float Swing(float eased, int oscillations) =>
        eased >= 1f ? 0f : MathF.Sin(eased * MathF.PI * oscillations) * (1f - eased);
}
