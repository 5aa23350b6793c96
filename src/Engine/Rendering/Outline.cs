namespace Engine.Rendering;

/// <summary>
/// A coloured outline around every visible renderer of this object and its children (the
/// highlight of a selectable or hinted object). Switch it with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class Outline : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.85f, 0.1f);
    /// <summary>Thickness in world units around the surface.</summary>
    public float Width { get; set; } = 0.06f;

    public override void OnEnable() => EffectsRegistry.Current.Outlines.AddOnce(this);
    public override void OnDisable() => EffectsRegistry.Current.Outlines.Remove(this);
}
