using System.Numerics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// The directional light, the ambient term and up to <see cref="MaxPointLights"/> point lights of the
/// primitive shading, in game coordinates. The effects drawer fills it from the scene's lights each frame.
/// </summary>
public sealed class Lighting
{
    public const int MaxPointLights = 8;
    readonly Vector3[] pointPositions = new Vector3[MaxPointLights];
    readonly Vector3[] pointColors = new Vector3[MaxPointLights];
    readonly float[] pointRanges = new float[MaxPointLights];

    Vector3 direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    /// <summary>The direction the light travels (from the sun towards the ground).</summary>
    public Vector3 Direction
    {
        get => direction;
        set => direction = value.LengthSquared() < 1e-12f ? direction : Vector3.Normalize(value);
    }

    public Color LightColor { get; set; } = new(0.62f, 0.62f, 0.6f);
    public Color Ambient { get; set; } = new(0.42f, 0.43f, 0.46f);

    public int PointLightCount { get; private set; }
    internal Vector3[] PointPositions => pointPositions;
    internal Vector3[] PointColors => pointColors;
    internal float[] PointRanges => pointRanges;

    public void ClearPointLights() => PointLightCount = 0;

    /// <summary>Adds a lamp for this frame; false once the shader's slots are full.</summary>
    public bool AddPointLight(Vector3 position, Color color, float intensity, float range)
    {
        if (PointLightCount >= MaxPointLights || range <= 0f || intensity <= 0f) return false;
        int i = PointLightCount++;
        pointPositions[i] = position;
        pointColors[i] = new Vector3(color.R, color.G, color.B) * intensity;
        pointRanges[i] = range;
        return true;
    }
}
