namespace Game.Common;

/// <summary>Marks a field for authoring views as a preset type of the named <see cref="GenericAnimation"/> field; no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GenericAnimationPresetAttribute(string genericAnimation) : Attribute
{
    public string genericAnimation = genericAnimation;
}
