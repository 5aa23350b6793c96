using System.Numerics;

namespace Engine.Desktop.Drawing;

/// <summary>
/// Hands the scene's lights to the primitive shading before the meshes draw: the first enabled
/// directional light becomes the sun (colour times intensity, along its forward axis), enabled point
/// lights become lamps (the nearest to the camera when there are more than the shader takes). A scene
/// without a directional light keeps the host's default sun.
/// </summary>
sealed class SceneLightsDrawer : IDesktopRenderer
{
    // a white light of intensity 1 looks like the host's own default sun
    const float SunScale = 0.62f;
    readonly List<(float Distance, Light Light)> lamps = new(16);
    static readonly Comparison<(float Distance, Light Light)> Nearest = static (a, b) => a.Distance.CompareTo(b.Distance);
    Vector3 defaultDirection;
    Color defaultColor, defaultAmbient;
    bool haveDefaults;

    public int Order => -100;

    public void Draw3D(DesktopFrame frame)
    {
        var lighting = frame.Lighting;
        if (!haveDefaults)
        {
            defaultDirection = lighting.Direction;
            defaultColor = lighting.LightColor;
            defaultAmbient = lighting.Ambient;
            haveDefaults = true;
        }
        var registry = frame.World.FindSystem<EffectsRegistry>();
        lighting.ClearPointLights();
        if (registry is null)
        {
            Restore(lighting);
            return;
        }

        var sun = registry.MainLight;
        if (sun is not null)
        {
            lighting.Direction = sun.Direction;
            lighting.LightColor = (sun.Color * (sun.Intensity * SunScale)) with { A = 1f };
            lighting.Ambient = registry.Ambient;
        }
        else Restore(lighting);

        lamps.Clear();
        var lights = registry.Lights;
        var eye = frame.CameraPosition;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l is null || l.Type != LightType.Point || !l.IsActiveAndEnabled) continue;
            lamps.Add((Vector3.DistanceSquared(l.Transform.Position, eye), l));
        }
        if (lamps.Count > Lighting.MaxPointLights) lamps.Sort(Nearest);
        for (int i = 0; i < lamps.Count && i < Lighting.MaxPointLights; i++)
        {
            var l = lamps[i].Light;
            lighting.AddPointLight(l.Transform.Position, l.Color, l.Intensity, l.Range);
        }
    }

    void Restore(Lighting lighting)
    {
        lighting.Direction = defaultDirection;
        lighting.LightColor = defaultColor;
        lighting.Ambient = defaultAmbient;
    }
}
