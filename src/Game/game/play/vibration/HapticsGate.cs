namespace Game.Play.Vibration;

/// <summary>
/// The game's one check on typed haptics: the haptics package asks it before every typed haptic, and
/// it refuses while "haptics_enabled" is not 1. The plain vibration is not gated.
/// </summary>
public static class HapticsGate
{
    static readonly Func<HapticType, bool> Gate = Allow;

    /// <summary>Puts the check into the running world's haptics (each world has its own device).</summary>
    public static void EnsureInstalled()
    {
        if (!ReferenceEquals(Haptics.TypedGate, Gate)) Haptics.TypedGate = Gate;
    }

    static bool Allow(HapticType type)
    {
        if (UIHapticsButton.hapticsOn) return true;
        EngineLog.Debug("Haptics Disabled");
        return false;
    }
}
