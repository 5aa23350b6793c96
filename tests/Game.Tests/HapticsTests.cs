/*
 * Checks the game's haptic calls against the device's record of what was played, in a fresh
 * headless host for each test. The on/off switch is tried through its static flag and through its
 * stored value; the timed helpers are tried by stepping frames and then reading the record.
 */
namespace Game.Tests;

public class HapticsTests
{
    [Fact]
    public void Typed_haptics_obey_the_switch_and_the_plain_vibration_does_not()
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        var device = Haptics.Device;
        C_HapticTouch.LightVibration();
        Assert.Equal(HapticType.LightImpact, device.Record[^1].Type);

        UIHapticsButton.hapticsOn = false;
        C_HapticTouch.FailVibration();
        C_HapticTouch.RigidVibration();
        // The record still holds only the light impact played before the switch went off.
        Assert.Single(device.Record);
        Assert.Equal(2, log.Lines.Count(l => l.Message == "Haptics Disabled"));
        C_HapticTouch.SimpleVibrate(); // level complete and fail still vibrate
        Assert.True(device.Record[^1].IsPlainVibration);

        Settings.SetInt(UIHapticsButton.HapticsKey, 2); // only 1 counts as on
        C_HapticTouch.WinVibration();
        Assert.Equal(2, device.Record.Count);
    }

    [Fact]
    public void A_limited_haptic_plays_at_most_once_per_period_whatever_the_type()
    {
        using var t = new GameTestHost();
        t.Step();
        for (int i = 0; i < 120; i++)
        {
            HapticUtil.LimitedHaptic(0.5f, i % 2 == 0 ? HapticType.Selection : HapticType.HeavyImpact);
            t.Step();
        }
        // 120 frames are 2 s, so a 0.5 s period leaves room for 4 plays, or 5 when the first call
        // plays at once.
        Assert.InRange(Haptics.Device.Record.Count, 4, 5); // two seconds at most twice a second
    }

    [Fact]
    public void A_success_ripple_is_six_haptics_a_quarter_second_apart()
    {
        using var t = new GameTestHost();
        t.Step();
        HapticUtil.SuccessHaptic(HapticType.Success);
        // The sixth haptic is due 5 x 0.25 = 1.25 s in, and 90 frames give 1.5 s.
        t.Step(90);
        var record = Haptics.Device.Record;
        Assert.Equal(6, record.Count);
        for (int i = 1; i < 6; i++) Assert.InRange(record[i].UnscaledTime - record[i - 1].UnscaledTime, 0.23f, 0.27f);
    }
}
