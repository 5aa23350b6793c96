namespace Engine.Vibration;

/// <summary>
/// The haptics entry points: a typed preset and the plain vibration. The game puts its switch into
/// <see cref="TypedGate"/>: a typed haptic asks it first and does nothing when it says no (the plain
/// vibration is not gated).
/// </summary>
public static class Haptics
{
    /// <summary>Asked before every typed haptic; false stops it. None lets everything through. Kept per world.</summary>
    public static Func<HapticType, bool>? TypedGate
    {
        get => Device.Gate;
        set => Device.Gate = value;
    }

    public static HapticsDevice Device => World.Current.GetSystem<HapticsDevice>();

    /// <summary>
    /// Plays a preset. With <paramref name="defaultToRegularVibrate"/> the plain vibration is played
    /// instead of the preset's pattern; <see cref="HapticType.None"/> and unknown values play nothing.
    /// </summary>
    public static void Haptic(HapticType type, bool defaultToRegularVibrate = false)
    {
        var gate = TypedGate;
        if (gate is not null)
        {
            bool allowed;
            try { allowed = gate(type); }
            catch (Exception e)
            {
                EngineLog.Error($"Haptics gate failed, haptic skipped: {e}");
                return;
            }
            if (!allowed) return;
        }
        if (defaultToRegularVibrate)
        {
            Device.Play(null, HapticPattern.Plain);
            return;
        }
        if (HapticPattern.Of(type) is { } pattern) Device.Play(type, pattern);
    }

    /// <summary>The plain device vibration; never gated.</summary>
    public static void Vibrate() => Device.Play(null, HapticPattern.Plain);
}
