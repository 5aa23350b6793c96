namespace Quarnel.Localization.Configuration;

/// <summary>
/// Translations as records, written into the tree as one subtree per language (named by the
/// language in lower case) with one text per key. Reading leaves the collection empty: the service
/// looks texts up in the tree itself, so patches to it are seen at once.
/// </summary>
[Serializable]
public class LanguageTranslationsCollection : ICustomJsonSerialization
{
    public List<LanguageTranslations> languageTranslations = new();

    public static string ConvertLanguageToConfigString(string languageName) => languageName.ToLowerInvariant();

    [Obsolete("Use ConvertLanguageToConfigString.")]
    public static string ConverLanguageToConfigString(string languageName) => ConvertLanguageToConfigString(languageName);

    public PropertyTree Serialize()
    {
        var tree = new PropertyTree();
        foreach (var language in languageTranslations)
        {
            if (language == null || string.IsNullOrEmpty(language.languageName))
                continue;
            var entries = new PropertyTree();
            foreach (var pair in language.translationKeyValues)
            {
                if (pair == null || string.IsNullOrEmpty(pair.key))
                    continue;
                entries.AddOrUpdateProperty(pair.key, pair.value ?? string.Empty);
            }
            var name = ConvertLanguageToConfigString(language.languageName);
            if (!tree.PropertyTrees.ContainsKey(name))
                tree.AddPropertyTree(name, entries);
        }
        return tree;
    }

    public void Deserialize(PropertyTree propertyTree)
    {
    }
}

/// <summary>The translations of one language.</summary>
[Serializable]
public class LanguageTranslations
{
    public string languageName = string.Empty;
    public List<TranslationKeyValue> translationKeyValues = new();
}

/// <summary>One translated text.</summary>
[Serializable]
public class TranslationKeyValue
{
    public string key = string.Empty;
    public string value = string.Empty;
}

/// <summary>Spreadsheet content cached by the authoring tools; never part of the configuration.</summary>
[Serializable]
public class TranslationsGoogleSheetCache
{
    [DontSerializeToJson]
    [DontSerializeToConfig]
    public string translationsSheetUrl = string.Empty;

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public string translationsSheetName = string.Empty;

    [DontSerializeToJson]
    [DontSerializeToConfig]
    public List<LanguageTranslations> languages = new();
}

[Obsolete("Use TranslationsGoogleSheetCache.")]
public class LocaleDoc : TranslationsGoogleSheetCache
{
}

[Obsolete("Use LanguageTranslations.")]
public class LocaleLanguageData : LanguageTranslations
{
}

[Obsolete("Use TranslationKeyValue.")]
public class LocaleRecord : TranslationKeyValue
{
}
