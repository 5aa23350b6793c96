namespace Engine.Vibration;

/// <summary>
/// A vibration as a phone plays it: alternating off and on times in milliseconds (starting with
/// off) and the strength 0..255 of each on time.
/// </summary>
public sealed record HapticPattern(long[] Timings, int[] Amplitudes)
{
    /// <summary>Total milliseconds the motor runs.</summary>
    public long OnMilliseconds
    {
        get
        {
            long on = 0;
            for (int i = 1; i < Timings.Length; i += 2) on += Timings[i];
            return on;
        }
    }

    static readonly HapticPattern Selection = new([0, 8], [40]);
    static readonly HapticPattern Success = new([0, 30, 60, 40], [120, 200]);
    static readonly HapticPattern Warning = new([0, 40, 80, 40], [180, 120]);
    static readonly HapticPattern Failure = new([0, 40, 60, 40, 60, 80], [200, 160, 255]);
    static readonly HapticPattern Light = new([0, 15], [60]);
    static readonly HapticPattern Medium = new([0, 25], [140]);
    static readonly HapticPattern Heavy = new([0, 40], [255]);

    /// <summary>The plain device vibration.</summary>
    public static readonly HapticPattern Plain = new([0, 400], [255]);

    /// <summary>The preset's pattern; none for <see cref="HapticType.None"/> and values outside the presets.</summary>
    public static HapticPattern? Of(HapticType type) => type switch
    {
        HapticType.Selection => Selection,
        HapticType.Success => Success,
        HapticType.Warning => Warning,
        HapticType.Failure => Failure,
        HapticType.LightImpact => Light,
        HapticType.MediumImpact => Medium,
        HapticType.HeavyImpact => Heavy,
        _ => null,
    };
}
