/*
 * Holds one configured language and works out the culture that belongs to it. The public fields
 * carry the configured values, and the properties read them with fallbacks for null. CultureInfo
 * is resolved by ResolveCulture on its first read and then kept, so the fields have to be set
 * before that read.
 */
using System.Globalization;

namespace Quarnel.Localization;

/// <summary>A configured language; its culture comes from its own name or the culture table.</summary>
[Serializable]
public class Language : ILanguage
{
    /// <summary>Culture names by language name, for languages configured without one.</summary>
    public static readonly IReadOnlyDictionary<string, string> CultureInfos = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["English"] = "en-US", ["Arabic"] = "ar-SA", ["ChineseSimplified"] = "zh-CN", ["ChineseTraditional"] = "zh-HK",
        ["Danish"] = "da-DK", ["Dutch"] = "nl-NL", ["Finnish"] = "fi-FI", ["French"] = "fr-FR", ["German"] = "de-DE",
        ["Hindi"] = "hi-IN", ["Indonesian"] = "id-ID", ["Italian"] = "it-IT", ["Japanese"] = "ja-JP", ["Korean"] = "ko-KR",
        ["Malay"] = "ms-MY", ["Norwegian"] = "nb-NO", ["Polish"] = "pl-PL", ["Portuguese"] = "pt-PT", ["Russian"] = "ru-RU",
        ["Spanish"] = "es-ES", ["Swedish"] = "sv-SE", ["Thai"] = "th-TH", ["Turkish"] = "tr-TR", ["Vietnamese"] = "vi-VN",
    };

    public string? name;
    public bool isSupported = true;
    public string? translatedName;
    public bool rightToLeft;
    public string? cultureInfoName;

    /// <summary>
    /// Derived from the fields above, so it stays out of serialized data and is worked out again on
    /// the next read of CultureInfo.
    /// </summary>
    [DontSerializeToJson]
    [DontSerializeToConfig]
    [NonSerialized]
    CultureInfo? cultureInfo;

    public string Name => name ?? string.Empty;

    public string TranslatedName => translatedName ?? string.Empty;

    public bool RightToLeft => rightToLeft;

    /// <summary>The configured culture name, or the device's when none is configured.</summary>
    public string CultureInfoName => cultureInfoName ?? CultureInfo.CurrentCulture.Name;

    public CultureInfo CultureInfo => cultureInfo ??= ResolveCulture();

    public override string ToString() => Name;

    CultureInfo ResolveCulture()
    {
        var cultureName = CultureInfoName;
        // A null cultureInfoName has already become the device culture's name here, so the table
        // is consulted only when the resulting name is empty. Its keys are case-sensitive:
        // "English" gives "en-US", "english" gives nothing.
        if (string.IsNullOrEmpty(cultureName) && name != null)
            CultureInfos.TryGetValue(name, out cultureName);
        if (string.IsNullOrEmpty(cultureName))
            return CultureInfo.InvariantCulture;
        try
        {
            // The second argument limits the call to predefined cultures, so a made-up name throws
            // and ends in the invariant culture instead of yielding a culture object.
            return CultureInfo.GetCultureInfo(cultureName, true);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
