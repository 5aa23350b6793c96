namespace Game.Play.Vibration;

/// <summary>The game's named vibrations.</summary>
public sealed class C_HapticTouch : Behaviour
{
    public static void LightVibration() => HapticUtil.Haptic(HapticType.LightImpact);
    public static void RigidVibration() => HapticUtil.Haptic(HapticType.MediumImpact);
    public static void WinVibration() => HapticUtil.Haptic(HapticType.Success);
    public static void FailVibration() => HapticUtil.Haptic(HapticType.Failure);

    /// <summary>The plain device vibration of level complete and fail; the haptics switch does not stop it.</summary>
    public static void SimpleVibrate() => Haptics.Vibrate();
}
