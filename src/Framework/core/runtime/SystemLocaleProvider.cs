/*
 * Holds the culture and region that other code uses as the device's. Initialize sets both from a
 * platform locale, and each falls back on its own to the process's current value, so an unknown
 * country does not cost the language.
 */
using System.Globalization;

namespace Quarnel;

/// <summary>The device's language and country, read once at start.</summary>
public static class SystemLocaleProvider
{
    /// <summary>
    /// Stays invariant until Initialize has run, which DeviceLanguages reports as Unknown.
    /// </summary>
    public static CultureInfo CultureInfo { get; private set; } = CultureInfo.InvariantCulture;
    public static RegionInfo RegionInfo { get; private set; } = RegionInfo.CurrentRegion;

    /// <summary>Reads the desktop's default locale from the environment.</summary>
    public static void Initialize() => Initialize(PlatformLocale.FromEnvironment());

    public static void Initialize(PlatformLocale? locale)
    {
        if (locale == null)
        {
            CultureInfo = CultureInfo.CurrentCulture;
            RegionInfo = RegionInfo.CurrentRegion;
            return;
        }
        RegionInfo = TryRegion(locale.Country) ?? RegionInfo.CurrentRegion;
        // "de" with "AT" tries "de-AT", then "de". Without a country the first name is "de-",
        // which TryCulture refuses.
        CultureInfo = TryCulture(locale.Language + "-" + locale.Country)
            ?? TryCulture(locale.Language)
            ?? CultureInfo.CurrentCulture;
    }

    // Unknown names fall back silently; only cultures the runtime really knows count.
    static CultureInfo? TryCulture(string name)
    {
        if (name.Length == 0 || name.EndsWith('-'))
            return null;
        try
        {
            // The true accepts predefined cultures only; otherwise the runtime may build a culture
            // for a made-up name instead of throwing.
            return CultureInfo.GetCultureInfo(name, true);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    static RegionInfo? TryRegion(string country)
    {
        if (country.Length == 0)
            return null;
        try
        {
            return new RegionInfo(country);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
