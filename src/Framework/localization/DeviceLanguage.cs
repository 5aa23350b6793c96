/*
 * Translates a .NET culture into the platform's fixed set of language names. Current passes the
 * culture held by SystemLocaleProvider to FromCulture, which sorts out cultures without a name,
 * then splits Chinese, and looks up the rest by two-letter code. Nothing is cached, so Current
 * follows the provider, and its Initialize has to run first for a useful answer.
 */
using System.Globalization;

namespace Quarnel.Localization;

/// <summary>The device language as the platform names it.</summary>
public enum DeviceLanguage
{
    /// <summary>
    /// The numbers follow the order, from Afrikaans 0 to Unknown 42. A name inserted in the middle
    /// shifts those after it, which matters wherever the number is stored or exchanged.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified,
    ChineseTraditional, Unknown,
}

public static class DeviceLanguages
{
    /// <summary>The device language of the locale read at start.</summary>
    public static DeviceLanguage Current => FromCulture(SystemLocaleProvider.CultureInfo);

    /// <summary>Maps a culture to the platform's language names (Chinese split by script or region).</summary>
    public static DeviceLanguage FromCulture(CultureInfo? culture)
    {
        // The invariant culture has an empty name, so it ends here as Unknown.
        if (culture == null || culture.Name.Length == 0)
            return DeviceLanguage.Unknown;
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh")
        {
            var name = culture.Name;
            // "zh-TW" and "zh-Hant" give ChineseTraditional, while "zh", "zh-CN" and "zh-Hans"
            // give ChineseSimplified. The plain Chinese value is not returned by this method.
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)
                ? DeviceLanguage.ChineseTraditional
                : DeviceLanguage.ChineseSimplified;
        }
        // The region plays no part: "pt-BR" and "pt-PT" are both Portuguese. Several codes can
        // share a name, as "hr" and "sr" do, and "iw" and "in" are the older codes for Hebrew and
        // Indonesian. A language without an arm, such as "hi", becomes Unknown, so callers need a
        // default for it.
        return code switch
        {
            "af" => DeviceLanguage.Afrikaans,
            "ar" => DeviceLanguage.Arabic,
            "eu" => DeviceLanguage.Basque,
            "be" => DeviceLanguage.Belarusian,
            "bg" => DeviceLanguage.Bulgarian,
            "ca" => DeviceLanguage.Catalan,
            "cs" => DeviceLanguage.Czech,
            "da" => DeviceLanguage.Danish,
            "nl" => DeviceLanguage.Dutch,
            "en" => DeviceLanguage.English,
            "et" => DeviceLanguage.Estonian,
            "fo" => DeviceLanguage.Faroese,
            "fi" => DeviceLanguage.Finnish,
            "fr" => DeviceLanguage.French,
            "de" => DeviceLanguage.German,
            "el" => DeviceLanguage.Greek,
            "he" or "iw" => DeviceLanguage.Hebrew,
            "hu" => DeviceLanguage.Hungarian,
            "is" => DeviceLanguage.Icelandic,
            "id" or "in" => DeviceLanguage.Indonesian,
            "it" => DeviceLanguage.Italian,
            "ja" => DeviceLanguage.Japanese,
            "ko" => DeviceLanguage.Korean,
            "lv" => DeviceLanguage.Latvian,
            "lt" => DeviceLanguage.Lithuanian,
            "nb" or "nn" or "no" => DeviceLanguage.Norwegian,
            "pl" => DeviceLanguage.Polish,
            "pt" => DeviceLanguage.Portuguese,
            "ro" => DeviceLanguage.Romanian,
            "ru" => DeviceLanguage.Russian,
            "sr" or "hr" or "bs" or "sh" => DeviceLanguage.SerboCroatian,
            "sk" => DeviceLanguage.Slovak,
            "sl" => DeviceLanguage.Slovenian,
            "es" => DeviceLanguage.Spanish,
            "sv" => DeviceLanguage.Swedish,
            "th" => DeviceLanguage.Thai,
            "tr" => DeviceLanguage.Turkish,
            "uk" => DeviceLanguage.Ukrainian,
            "vi" => DeviceLanguage.Vietnamese,
            _ => DeviceLanguage.Unknown,
        };
    }
}
