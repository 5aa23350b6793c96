namespace Engine.Lights;

public enum LightType { Directional, Point }

/// <summary>
/// A light: directional (the sun: shines along the object's forward axis) or point (a lamp: falls
/// off to nothing at its range). The desktop host's lighting shader reads every enabled light.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    public override void OnEnable() => EffectsRegistry.Current.Lights.AddOnce(this);
    public override void OnDisable() => EffectsRegistry.Current.Lights.Remove(this);

    /// <summary>The direction the light travels in (world), for a directional light.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;
}
