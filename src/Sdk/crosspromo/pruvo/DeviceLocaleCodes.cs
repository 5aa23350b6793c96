namespace Quarnel.CrossPromo.Pruvo;

/// <summary>
/// The device's two-letter region and language as the ad server expects them. A desktop without a
/// locale (LANG=C) runs in the invariant culture, whose codes no server knows; it counts as "US" and "en".
/// </summary>
public static class DeviceLocaleCodes
{
    public const string FallbackRegion = "US";
    public const string FallbackLanguage = "en";

    public static string Region => RegionOf(SystemLocaleProvider.RegionInfo?.TwoLetterISORegionName);

    public static string Language => LanguageOf(SystemLocaleProvider.CultureInfo?.TwoLetterISOLanguageName);

    internal static string RegionOf(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) && code != "IV" ? code.ToUpperInvariant() : FallbackRegion;

    internal static string LanguageOf(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1]) && code != "iv" ? code.ToLowerInvariant() : FallbackLanguage;
}
