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

    // a pickup buzzes on every coin; the line for each preset is made with the device, others once
    readonly Dictionary<(HapticType?, long), string> lines = new();

    public HapticsDevice()
    {
        Describe(null, HapticPattern.Plain);
        foreach (var type in Enum.GetValues<HapticType>())
            if (HapticPattern.Of(type) is { } pattern) Describe(type, pattern);
    }

    string Describe(HapticType? type, HapticPattern pattern)
    {
        var key = (type, pattern.OnMilliseconds);
        if (!lines.TryGetValue(key, out var line))
            lines[key] = line = type is { } t ? $"Haptic {t} ({pattern.OnMilliseconds} ms)" : $"Vibrate ({pattern.OnMilliseconds} ms)";
        return line;
    }
}
