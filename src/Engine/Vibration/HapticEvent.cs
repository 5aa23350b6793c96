namespace Engine.Vibration;

/// <summary>One vibration that was played: a preset, or the plain vibration (<see cref="Type"/> none).</summary>
public readonly record struct HapticEvent(HapticType? Type, HapticPattern Pattern, int Frame, float UnscaledTime)
{
    public bool IsPlainVibration => Type is null;
}
