/*
 * Supplies the localization settings with starting values, so a fresh node already offers English
 * as active and default language and one line height rule for Arial. The sheet names and the
 * cached sheet content carry attributes that keep them out of both JSON and the configuration.
 * ConfigKey names the section through Key, and LocalizedLabelController reads the font rules from
 * the node held by the localization service.
 */
namespace Quarnel.Localization.Configuration;

/// <summary>
/// The "localization" section: languages, font rules and (in the tree, under
/// "languageTranslationsCollection/&lt;language&gt;/&lt;key&gt;") the translations.
/// </summary>
[Serializable]
public class LocalizationConfigNode : ConfigNode
{
    public const string ConfigKey = "localization";

    public bool useSystemLanguageDetectionInEditor;

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public string languagesSheetUrl = string.Empty;

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public string languagesDocSheetName = "languages";

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public List<TranslationsGoogleSheetCache> translationsGoogleSheetCache = new();

    public bool forceEditorLanguage;
    public string activeEditorLanguage = "English";
    public bool forceDefaultLanguage;
    public string defaultLanguage = "English";
    public bool returnDebugInfoInLocalizedStrings;

    public List<Language> languages = new()
    {
        new Language { name = "English", translatedName = "English", rightToLeft = false, cultureInfoName = "en-US", isSupported = true },
    };

    public LanguageTranslationsCollection languageTranslationsCollection = new();

    /// <summary>
    /// The first rule whose name equals the font's adds its offset to the line height, and a font
    /// without a rule gets 1. A dynamic Arial with line height 18 is therefore laid out at
    /// 18.94873.
    /// </summary>
    public List<FontConfiguration> fontsConfiguration = new()
    {
        new FontConfiguration { fontName = "Arial", lineHeightOffset = 0.94873f },
    };

    public override string Key => ConfigKey;

    public override bool WantsExternalUpdates => false;

    public override bool SupportsGoogleSheets => false;
}

/// <summary>Older name of <see cref="LocalizationConfigNode"/>.</summary>
[Obsolete("Use LocalizationConfigNode.")]
public class LocaleConfigNode : LocalizationConfigNode
{
}
