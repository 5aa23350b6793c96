namespace Engine.Vibration;

/// <summary>The haptic presets (the numbers are part of the stored and logged form).</summary>
public enum HapticType
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    None = 7,
}
