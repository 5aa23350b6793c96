namespace Game.Common;

/// <summary>Marks a field for authoring views as a preset type of the preset at a path; no effect in the game.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AnimationPresetAttribute(string presetPath) : Attribute
{
    public string presetPath = presetPath;
}
