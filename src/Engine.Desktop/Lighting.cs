using System.Numerics;

namespace Engine.Desktop;

/// <summary>The one directional light and the ambient term of the primitive shading, in game coordinates.</summary>
public sealed class Lighting
{
    Vector3 direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>The direction the light travels (from the sun towards the ground).</summary>
    public Vector3 Direction
    {
        get => direction;
        set => direction = value.LengthSquared() < 1e-12f ? direction : Vector3.Normalize(value);
    }

    public Color LightColor { get; set; } = new(0.62f, 0.62f, 0.6f);
    public Color Ambient { get; set; } = new(0.42f, 0.43f, 0.46f);
}
