/*
 * Checks how a locale is parsed from environment text and how culture, region and device language
 * are derived from it. Parsing is tested on PlatformLocale alone; the derived values are read from
 * SystemLocaleProvider and DeviceLanguages, which depend on the last call to Initialize.
 */
using System.Globalization;
using Quarnel;
using Quarnel.Localization;

namespace Framework.Tests.Runtime;

public class SystemLocaleTests
{
    /// <summary>
    /// Encoding and "@" suffixes are cut off, "-" separates like "_", and the country is put in
    /// upper case. A missing country is an empty string, while "C" and "POSIX" give no locale at
    /// all, with or without an encoding.
    /// </summary>
    [Theory]
    [InlineData("de_AT.UTF-8", "de", "AT")]
    [InlineData("en_US", "en", "US")]
    [InlineData("fr", "fr", "")]
    [InlineData("sr_RS@latin", "sr", "RS")]
    [InlineData("pt-br", "pt", "BR")]
    [InlineData("C", null, null)]
    [InlineData("POSIX", null, null)]
    [InlineData("C.UTF-8", null, null)]
    public void Parses_the_environment_locale(string value, string? language, string? country)
    {
        var locale = PlatformLocale.Parse(value);
        Assert.Equal(language, locale?.Language);
        Assert.Equal(country, locale?.Country);
    }

    [Fact]
    public void The_environment_is_read_in_the_order_of_the_c_library()
    {
        // The order is LC_ALL, then LC_MESSAGES, then LANG: German wins over LANG here, and French
        // over both once LC_ALL is added.
        var env = new Dictionary<string, string> { ["LANG"] = "en_GB.UTF-8", ["LC_MESSAGES"] = "de_DE.UTF-8" };
        Assert.Equal(new PlatformLocale("de", "DE"), PlatformLocale.FromEnvironment(k => env.GetValueOrDefault(k)));
        env["LC_ALL"] = "fr_FR";
        Assert.Equal(new PlatformLocale("fr", "FR"), PlatformLocale.FromEnvironment(k => env.GetValueOrDefault(k)));
        Assert.Null(PlatformLocale.FromEnvironment(_ => null));
    }

    /// <summary>
    /// A null expectation means the process's own value is used. Culture and region fall back
    /// separately: for "de" with "XX" the culture becomes plain "de" while the region comes from
    /// the process.
    /// </summary>
    [Theory]
    [InlineData("de", "AT", "de-AT", "AT", DeviceLanguage.German)]
    [InlineData("de", "XX", "de", null, DeviceLanguage.German)]
    [InlineData("en", "", "en", null, DeviceLanguage.English)]
    [InlineData("zh", "TW", "zh-TW", "TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh", "CN", "zh-CN", "CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("ar", "SA", "ar-SA", "SA", DeviceLanguage.Arabic)]
    [InlineData("qq", "QQ", null, null, null)]
    public void Culture_and_region_fall_back_silently(string language, string country, string? culture, string? region, DeviceLanguage? device)
    {
        // Must come before the reads below, since they take no locale argument and use the one set
        // here.
        SystemLocaleProvider.Initialize(new PlatformLocale(language, country));
        Assert.Equal(culture ?? CultureInfo.CurrentCulture.Name, SystemLocaleProvider.CultureInfo.Name);
        Assert.Equal(region ?? RegionInfo.CurrentRegion.Name, SystemLocaleProvider.RegionInfo.Name);
        Assert.Equal(device ?? DeviceLanguages.FromCulture(CultureInfo.CurrentCulture), DeviceLanguages.Current);
    }

    [Fact]
    public void Without_a_platform_locale_the_process_culture_is_used()
    {
        SystemLocaleProvider.Initialize(null);
        Assert.Same(CultureInfo.CurrentCulture, SystemLocaleProvider.CultureInfo);
        // The invariant culture has no language to map, so it yields Unknown rather than an
        // exception.
        Assert.Equal(DeviceLanguage.Unknown, DeviceLanguages.FromCulture(CultureInfo.InvariantCulture));
    }
}
