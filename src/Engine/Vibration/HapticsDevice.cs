namespace Engine.Vibration;

/// <summary>
/// The vibration motor of the desktop build: it has none, so every vibration is recorded (the
/// last <see cref="RecordLimit"/>) and logged. Tests read <see cref="Record"/>.
/// </summary>
public sealed class HapticsDevice : EngineSystem
{
    public const int RecordLimit = 512;
    // full size from the start: a buzz in play must not grow it
    readonly List<HapticEvent> record = new(RecordLimit);

    public IReadOnlyList<HapticEvent> Record => record;

    /// <summary>See <see cref="Haptics.TypedGate"/>.</summary>
    public Func<HapticType, bool>? Gate { get; set; }

    /// <summary>Every vibration played so far (oldest dropped past the limit).</summary>
    public int Played { get; private set; }

    public void Clear()
    {
        record.Clear();
        Played = 0;
    }

    internal void Play(HapticType? type, HapticPattern pattern)
    {
        if (record.Count >= RecordLimit) record.RemoveAt(0);
        record.Add(new HapticEvent(type, pattern, Time.FrameCount, Time.UnscaledTime));
        Played++;
        EngineLog.Debug(Describe(type, pattern));
    }

    // a pickup buzzes on every coin: the line of each preset is made with the device, any other once
    readonly string?[] presetLines = new string?[(int)HapticType.None + 1];
    readonly string plainLine = Line(null, HapticPattern.Plain);
    readonly Dictionary<(HapticType?, long), string> otherLines = new();

    public HapticsDevice()
    {
        for (var type = HapticType.Selection; type <= HapticType.None; type++)
            if (HapticPattern.Of(type) is { } pattern) presetLines[(int)type] = Line(type, pattern);
    }

    string Describe(HapticType? type, HapticPattern pattern)
    {
        if (type is null && ReferenceEquals(pattern, HapticPattern.Plain)) return plainLine;
        if (type is { } t && (uint)t < (uint)presetLines.Length && presetLines[(int)t] is { } preset && ReferenceEquals(pattern, HapticPattern.Of(t))) return preset;
        var key = (type, pattern.OnMilliseconds);
        if (!otherLines.TryGetValue(key, out var line)) otherLines[key] = line = Line(type, pattern);
        return line;
    }

    static string Line(HapticType? type, HapticPattern pattern) =>
        type is { } t ? $"Haptic {t} ({pattern.OnMilliseconds} ms)" : $"Vibrate ({pattern.OnMilliseconds} ms)";
}
