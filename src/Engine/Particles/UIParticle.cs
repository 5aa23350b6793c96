using System.Numerics;

namespace Engine.Particles;

/// <summary>One particle of a UI emitter, in the emitter's own rect space (canvas units, y up).</summary>
public struct UIParticle
{
    public Vector2 Start;
    /// <summary>The point it is flung towards before it turns for the target.</summary>
    public Vector2 Scatter;
    public Vector2 Position;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;
    public float Rotation;
    public Color Color;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : MathX.Clamp01(Age / Lifetime);
}
