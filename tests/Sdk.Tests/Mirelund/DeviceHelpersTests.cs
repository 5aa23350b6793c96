using System.Globalization;
using Platform.Device;
using Platform.Native;
using Vaskor.Mirelund;
using Vaskor.Mirelund.MireExtension;

namespace Sdk.Tests.Mirelund;

/// <summary>The SDK's device helpers over the device stand-in, on the headless host.</summary>
public sealed class DeviceHelpersTests
{
    /// <summary>
    /// Letter case does not matter, and the helper's own table decides what is known: TAJ gives TJ,
    /// while TJK is not in it and falls back to US like XYZ does.
    /// </summary>
    [Theory]
    [InlineData("usa", "US")]
    [InlineData("Usa", "US")]
    [InlineData("USA", "US")]
    [InlineData("XYZ", "US")]
    [InlineData("POL", "PL")]
    [InlineData("TJK", "US")]
    [InlineData("TAJ", "TJ")]
    [InlineData("SCG", "CS")]
    [InlineData(null, "US")]
    public void The_device_country_becomes_two_letters_and_anything_unknown_is_the_fallback(string? iso3, string iso2)
    {
        using var sdk = new SdkHost("{}");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // no country set and a system without a region: the device has no country
            if (iso3 is null) CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            else Settings.SetString(DeviceStandIn.CountryKey, iso3);
            var region = new GameObject("DeviceRegionMechanism").AddComponent<DeviceRegionMechanism>();
            Assert.Equal(iso3 ?? "", DeviceStandIn.Shared.getISOCountry());
            Assert.Equal(iso2, region.GetDeviceLocalization());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        // Pins the size of the code table, so a row added or dropped by accident shows up here.
        Assert.Equal(126, DeviceRegionMechanism.KnownCodes);
    }

    [Fact]
    public void Without_a_setting_the_country_is_the_system_region()
    {
        using var sdk = new SdkHost("{}");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // No country setting is written in this test, so the three-letter POL can come only
            // from the culture's region.
            CultureInfo.CurrentCulture = new CultureInfo("pl-PL");
            Assert.Equal("POL", DeviceStandIn.Shared.getISOCountry());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// 60.5 tells the rounding modes apart: half to even gives 60, while rounding halves up would
    /// give 61. 59.5 and 61.5 go up to the even neighbours 60 and 62.
    /// </summary>
    [Theory]
    [InlineData(59.5f, 60)]
    [InlineData(60.5f, 60)]
    [InlineData(61.5f, 62)]
    public void The_frame_rate_label_rounds_halves_to_even(float average, int shown)
    {
        using var sdk = new SdkHost("{}");
        var counter = new GameObject("FPSCounter").AddComponent<FPSCounter>();
        // hold the average where the test puts it
        counter._expSmoothingFactor = 1f;
        counter._averageFps = average;
        // Puts the refresh timer at its threshold so the single step below updates the label;
        // otherwise fps would keep its old value.
        counter._timeSinceUpdate = counter._refreshFrequency;
        sdk.Step();
        Assert.Equal(shown, counter.fps);
    }

    [Fact]
    public void The_frame_rate_label_shows_zero_until_its_first_refresh_then_the_smoothed_rate()
    {
        using var sdk = new SdkHost("{}");
        var counter = new GameObject("FPSCounter").AddComponent<FPSCounter>();
        counter.SetPosition(0.8f, 0f);
        var started = Time.TimeSinceStart;
        // Minus one means nothing shown yet, which keeps the loop going while the label still
        // reads 0. The loop gives up after 60 steps, about one second at 60 frames a second.
        int firstShown = -1;
        float at = 0f;
        for (int i = 0; i < 60 && firstShown < 0; i++)
        {
            sdk.Step();
            if (counter.fps != 0) { firstShown = counter.fps; at = Time.TimeSinceStart - started; }
        }
        // 0.4 s of game time, plus the frame that refreshes
        Assert.InRange(at, 0.4f, 0.4f + (2.5f / 60f));
        // The smoothed average may still be climbing at the first refresh, so a range is accepted
        // here; 300 more steps bring it to a steady 60.
        Assert.InRange(firstShown, 1, 60);
        for (int i = 0; i < 300; i++) sdk.Step();
        Assert.Equal(60, counter.fps);
        Assert.Equal(0.8f, counter.x);
    }

    [Fact]
    public void The_social_app_probe_stops_at_the_first_installed_app_and_a_failing_package_manager_answers_no()
    {
        using var sdk = new SdkHost("{}");
        var device = DeviceStandIn.Shared;
        Assert.False(WhitelistMechanism.IsFbInstalled()); // no live component yet
        new GameObject("WhitelistMechanism").AddComponent<WhitelistMechanism>().Initialize();

        // Two matching apps are installed, to show that the probe's own order counts. It asks for
        // orca and mlite, gets an answer at lite, and so does not ask for katana.
        DeviceStandIn.SetInstalledPackages(["com.truckpark.other", "com.facebook.lite", "com.facebook.katana"]);
        Assert.True(WhitelistMechanism.IsFbInstalled());
        Assert.Equal(["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite"],
            device.Journal.Entries.Where(e => e.Method == "getLaunchIntentForPackage").Select(e => (string)e.Arguments[0]!));

        DeviceStandIn.SetInstalledPackages([]);
        Assert.False(WhitelistMechanism.IsFbInstalled());
        DeviceStandIn.SetInstalledPackages(["com.facebook.katana"]);
        // The app is installed at this point, so the false below comes from the failing package
        // manager, whose error does not reach the caller.
        device.Script.FailPackageManager = true;
        Assert.False(WhitelistMechanism.IsFbInstalled());
    }

    [Fact]
    public void System_properties_come_from_their_setting_and_a_malformed_one_gives_none()
    {
        using var sdk = new SdkHost("{}");
        Settings.SetString(DeviceStandIn.SystemPropertiesKey, "{\"ro.product.model\":\"Pixel 8\",\"debug.level\":3}");
        Assert.Equal("Pixel 8", AndroidUtils.GetProp("ro.product.model"));
        // The JSON number 3 comes back as its text, and a missing key gives an empty string rather
        // than null.
        Assert.Equal("3", AndroidUtils.GetProp("debug.level"));
        Assert.Equal("", AndroidUtils.GetProp("missing"));

        Settings.SetString(DeviceStandIn.SystemPropertiesKey, "[not an object");
        Assert.Equal("", AndroidUtils.GetProp("ro.product.model"));
        Assert.True(sdk.Logged("Device: the setting Device.SystemProperties is not a JSON object", LogLevel.Warning));
        Assert.Equal(AndroidUtils.Storefront.GooglePlayStore, AndroidUtils.GetCurrentStorefront());
    }

    [Fact]
    public void Maps_and_bundles_take_each_value_by_its_type()
    {
        // One value per supported type, plus a decimal that has no Java counterpart here. The map
        // keeps it as java.lang.Object, while the bundle leaves the key "m" out.
        var values = new Dictionary<string, object?> { ["s"] = "x", ["i"] = 1, ["l"] = 2L, ["f"] = 1.5f, ["d"] = 2.5, ["b"] = true, ["m"] = 3m };
        var map = AndroidUtils.CreateJavaMapFromDictionary(values);
        Assert.Equal(["java.lang.String", "java.lang.Integer", "java.lang.Long", "java.lang.Float", "java.lang.Double", "java.lang.Boolean", "java.lang.Object"],
            values.Keys.Select(k => map.Entries[k].JavaType));
        var bundle = AndroidUtils.CreateAndroidBundleFromDictionary(values);
        Assert.Equal(["s", "i", "l", "f", "d", "b"], bundle.Entries.Select(e => e.Key));
        Assert.Equal("java.lang.Integer", JavaHashMap.JavaTypeOf(7));
    }

    [Fact]
    public void Text_splits_keep_or_drop_empty_pieces_as_named()
    {
        Assert.Equal(["a", "b"], "a,,b,".SplitWithoutEmpty(','));
        // Four colons are two separators with nothing between them, so an empty piece stays. In
        // the next check the count of 2 ends splitting after the first comma, leaving "b,c" whole.
        Assert.Equal(["a", "", "b"], "a::::b".Split("::"));
        Assert.Equal(["a", "b,c"], "a,b,c".Split(',', 2));
    }

    [Fact]
    public void The_sdk_log_shortcuts_all_write_unfiltered_information_lines()
    {
        using var log = EngineLog.Capture();
        Utils.Log.Info("one");
        Utils.Log.WarningFormat("{0} of {1}", 2, "three");
        Utils.Log.ErrorFormat("four");
        // The warning and error shortcuts are expected at Info level too. Captured lines are
        // filtered by text so that unrelated log output cannot break the comparison.
        Assert.Equal([(LogLevel.Info, "one"), (LogLevel.Info, "2 of three"), (LogLevel.Info, "four")],
            log.Lines.Where(l => l.Message is "one" or "2 of three" or "four").Select(l => (l.Level, l.Message)));
    }
}
