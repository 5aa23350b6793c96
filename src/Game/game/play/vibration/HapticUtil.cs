namespace Game.Play.Vibration;

/// <summary>The game's typed haptics: one preset, one rate-limited across all types, and a success ripple.</summary>
public static class HapticUtil
{
    /// <summary>Game time of the last rate-limited haptic.</summary>
    public static float lastLimitedHaptic;

    public static void Haptic(HapticType type)
    {
        HapticsGate.EnsureInstalled();
        Haptics.Haptic(type, false);
    }

    /// <summary>At most one haptic per <paramref name="frequency"/> seconds of game time, whatever the type.</summary>
    public static void LimitedHaptic(float frequency, HapticType type)
    {
        float now = Time.TimeSinceStart;
        if (now - lastLimitedHaptic < frequency) return;
        lastLimitedHaptic = now;
        Haptic(type);
    }

    /// <summary>Six haptics a quarter second apart, on real time.</summary>
    public static void SuccessHaptic(HapticType type)
    {
        for (int i = 0; i < 6; i++) CInvoker.InvokeDelayed(() => Haptic(type), i * 0.25f, "");
    }
}
