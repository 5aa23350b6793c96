namespace Engine.Particles;

/// <summary>A value picked at random between two bounds for each particle (equal bounds give a constant).</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value) { Min = value; Max = value; }
    public FloatRange(float min, float max) { Min = min; Max = max; }

    public readonly float Sample(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
