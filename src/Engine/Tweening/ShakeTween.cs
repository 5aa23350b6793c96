using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a transform's local position around where it stood and ends exactly there: it jumps
/// between <see cref="Shakes"/> random points (vibrato shakes a second, at least two), each turned
/// from the opposite of the last by up to <see cref="Randomness"/> degrees, at the full strength or
/// fading out to nothing. A shake that is killed puts the target back as well, so a camera never
/// stays off its mark.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly Transform target;
    readonly Random random;
    Vector3[] points = [];

    public ShakeTween(Transform target, float duration, float strength, int vibrato, float randomness, bool fadeOut, Random? random = null)
        : base(target, duration)
    {
        this.target = target;
        this.random = random ?? Random.Shared;
        Strength = MathF.Max(0f, strength);
        Shakes = Math.Max(2, (int)(Math.Max(0, vibrato) * Duration));
        Randomness = Math.Clamp(randomness, 0f, 180f);
        FadeOut = fadeOut;
        SetEase(Ease.Linear);
        OnKill(() => { if (HasStarted && !target.IsDestroyed) target.LocalPosition = BasePosition; });
    }

    public float Strength { get; }
    public int Shakes { get; }
    public float Randomness { get; }
    public bool FadeOut { get; }

    /// <summary>Where the target stood when the shake began; it ends there.</summary>
    public Vector3 BasePosition { get; private set; }

    /// <summary>The offsets the shake passes through, the last one none.</summary>
    public IReadOnlyList<Vector3> Points => points;

    protected override void Begin()
    {
        BasePosition = target.LocalPosition;
        points = new Vector3[Shakes + 1];
        var dir = RandomDirection();
        for (int i = 0; i < Shakes; i++)
        {
            float size = FadeOut ? Strength * (1f - i / (float)Shakes) : Strength;
            points[i] = dir * size;
            dir = Turn(-dir, Randomness);
        }
        points[Shakes] = Vector3.Zero;
    }

    protected override void Apply(float eased)
    {
        if (eased >= 1f || points.Length == 0)
        {
            target.LocalPosition = BasePosition;
            return;
        }
        // out from the base to the first point, then from point to point, home at the end
        float at = Math.Clamp(eased, 0f, 1f) * points.Length;
        int i = Math.Min((int)at, points.Length - 1);
        var from = i == 0 ? Vector3.Zero : points[i - 1];
        target.LocalPosition = BasePosition + Vector3.Lerp(from, points[i], at - i);
    }

    Vector3 RandomDirection()
    {
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            float l = v.Length();
            if (l > 0.05f && l <= 1f) return v / l;
        }
        return Vector3.UnitX;
    }

    // the direction turned by a random angle up to the limit, about a random axis across it
    Vector3 Turn(Vector3 dir, float maxDegrees)
    {
        if (maxDegrees <= 0f) return dir;
        var axis = Vector3.Cross(dir, RandomDirection());
        if (axis.LengthSquared() < 1e-6f) return dir;
        float angle = (random.NextSingle() * 2f - 1f) * maxDegrees * MathX.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}
