/*
 * Checks which haptic requests reach the device record. Calls go through the static Haptics class,
 * where TypedGate may refuse a typed preset, and the tests then read Haptics.Device and the
 * captured log. Gate and record are shared static state, so a new host has to start with both
 * cleared.
 */
namespace Engine.Tests.Effects;

public class HapticsTests
{
    [Fact]
    public void Presets_are_recorded_and_logged_and_the_gate_stops_typed_ones_only()
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        Haptics.Haptic(HapticType.LightImpact);
        Haptics.Haptic(HapticType.Failure);
        Haptics.Haptic(HapticType.None);            // nothing to play
        Haptics.Haptic((HapticType)42);              // not a preset
        // With this flag the preset is replaced by a plain vibration, recorded with a null type;
        // None and 42 leave no entry, which makes three.
        Haptics.Haptic(HapticType.Success, defaultToRegularVibrate: true);
        var record = Haptics.Device.Record;
        Assert.Equal([HapticType.LightImpact, HapticType.Failure, null], record.Select(r => r.Type));
        Assert.True(record[2].IsPlainVibration);
        Assert.True(log.Contains("Haptic LightImpact", LogLevel.Debug));

        var asked = new List<HapticType>();
        // The gate is asked and refuses, so HeavyImpact adds nothing and only Vibrate brings the
        // count to 4.
        Haptics.TypedGate = t => { asked.Add(t); return false; };
        Haptics.Haptic(HapticType.HeavyImpact);
        Haptics.Vibrate(); // the plain vibration is never gated
        Assert.Equal([HapticType.HeavyImpact], asked);
        Assert.Equal(4, Haptics.Device.Record.Count);
        Assert.True(Haptics.Device.Record[^1].IsPlainVibration);

        // A throwing gate counts as a refusal: the error is logged and does not reach the caller.
        Haptics.TypedGate = _ => throw new InvalidOperationException("gate broke");
        Haptics.Haptic(HapticType.Selection);
        Assert.Equal(4, Haptics.Device.Record.Count);
        Assert.True(log.Contains("gate broke", LogLevel.Error));
    }

    [Fact]
    public void The_record_keeps_the_latest_entries_and_belongs_to_one_world()
    {
        using (var host = new TestHost())
        {
            for (int i = 0; i < HapticsDevice.RecordLimit + 10; i++) Haptics.Haptic(HapticType.Selection);
            Assert.Equal(HapticsDevice.RecordLimit, Haptics.Device.Record.Count);
            // Played goes on counting past the limit, while the record holds no more than
            // RecordLimit entries.
            Assert.Equal(HapticsDevice.RecordLimit + 10, Haptics.Device.Played);
            Haptics.TypedGate = _ => false;
        }
        using var next = new TestHost();
        Assert.Empty(Haptics.Device.Record);
        Assert.Null(Haptics.TypedGate);
    }
}
