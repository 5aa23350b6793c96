/*
 * Writes the insets setting, applies it to the host's world, steps one frame and then reads the
 * screen's safe area and the log.
 */
using Platform.Device;

namespace Platform.Tests;

/// <summary>The device stand-in's display insets come from its setting and give the screen its safe area.</summary>
public sealed class DeviceSafeAreaTests
{
    /// <summary>
    /// On the 540 by 960 screen, "0,80,0,40" gives y = 40 from the fourth number and a height of
    /// 960 - 80 - 40 = 840. Two numbers instead of four count as malformed and leave the whole
    /// screen.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 540, 960, false)]
    [InlineData("0,80,0,40", 0, 40, 540, 840, false)]
    [InlineData("0,80", 0, 0, 540, 960, true)]
    public void The_setting_gives_the_insets_and_a_malformed_one_gives_none_with_a_warning(string setting, float x, float y, float w, float h, bool warns)
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        Settings.SetString(DeviceStandIn.SafeAreaInsetsKey, setting);
        DeviceStandIn.ApplySafeArea(host.Host.World);
        host.Step();

        Assert.Equal(new Rect(x, y, w, h), Screen.SafeArea);
        Assert.Equal(warns, log.Contains(DeviceStandIn.SafeAreaInsetsKey, LogLevel.Warning));
    }
}
