/*
 * Loads the languages from a configuration and answers text lookups for them. Load comes first: it
 * keeps the configuration, the deserialized node and the filtered language list that the other
 * methods read. The string methods all go through TryLookUp, which finds the language's entries
 * with Translations and gives a substitute text on a miss. Misses are logged rather than thrown,
 * so callers have something to show either way.
 */
using System.Globalization;
using Quarnel.Localization.Configuration;

namespace Quarnel.Localization;

/// <summary>
/// The translation store: the configured languages and the lookup of texts in the configuration
/// tree ("localization/languageTranslationsCollection/&lt;language&gt;/&lt;key&gt;"), read live so
/// remote patches are seen by the next lookup.
/// </summary>
public class LocalizationConfigNodeController
{
    const string TranslationsPath = LocalizationConfigNode.ConfigKey + "/languageTranslationsCollection";

    LocalizationConfigNode? configNode;
    List<ILanguage> languagesCache = new();
    PropertyTree? localizationPropertyTree;
    Config? config;

    public LocalizationConfigNode? ConfigNode => configNode;

    public void Load(Config? source, bool useUnsupportedLanguages)
    {
        // Null leaves whatever an earlier call loaded in place.
        if (source == null)
            return;
        config = source;
        localizationPropertyTree = FindTranslations();
        configNode = source.GetDeserializedPropertyTree<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey);
        var cache = new List<ILanguage>();
        if (configNode?.languages != null)
        {
            foreach (var language in configNode.languages)
            {
                // Languages left out here stay in configNode.languages, where GetLanguage can tell
                // an unsupported language from an unknown one.
                if (language != null && (useUnsupportedLanguages || language.isSupported))
                    cache.Add(language);
            }
        }
        // A new list is swapped in, so one handed out earlier keeps its old contents.
        languagesCache = cache;
    }

    /// <summary>
    /// Gives the list itself, not a copy: a change made by the caller changes what
    /// SetActiveLanguage of the service accepts.
    /// </summary>
    public List<ILanguage> GetAllLanguages() => languagesCache;

    /// <summary>
    /// Searches the full configured list, ignoring case. The first entry with the name decides: if
    /// it is unsupported the answer is null, even when a later entry repeats the name.
    /// </summary>
    public ILanguage? GetLanguage(string? languageName)
    {
        if (configNode?.languages != null && languageName != null)
        {
            foreach (var language in configNode.languages)
            {
                if (language == null || !string.Equals(language.name, languageName, StringComparison.OrdinalIgnoreCase))
                    continue;
                if (language.isSupported)
                    return language;
                Log.WarningFormat("Language `{0}` is in config, but is unsupported.", languageName);
                return null;
            }
        }
        Log.ErrorFormat("There's no language with identifier: '{0}' in the Localization Config Node.", languageName ?? "null");
        return null;
    }

    public string GetString(string key, ILanguage? language)
    {
        TryGetString(key, language, out var text);
        return text;
    }

    public bool TryGetString(string key, ILanguage? language, out string text)
        => TryLookUp(key, language, "TryGetString", out text, out _);

    public string GetStringFormat(string key, ILanguage? language, params string[] values)
    {
        TryGetStringFormat(key, language, out var text, values);
        return text;
    }

    /// <summary>
    /// As <see cref="TryGetString"/>, with the text formatted by the values. A text whose placeholders do
    /// not fit them is logged and given unformatted, so a bad translation never breaks a screen.
    /// </summary>
    public bool TryGetStringFormat(string key, ILanguage? language, out string text, params string[] values)
    {
        // On a miss, text already holds the substitute from TryLookUp and is returned without
        // formatting.
        if (!TryLookUp(key, language, "TryGetStringFormat", out text, out var stored))
            return false;
        var arguments = values ?? [];
        try
        {
            // Surplus values are ignored, missing ones throw: "{0} of {1}" with one value ends in
            // the catch, is given as it stands, and the method still returns true. Doubled braces
            // become single ones even when there are no values.
            text = string.Format(CultureInfo.InvariantCulture, stored!, arguments);
        }
        catch (FormatException e)
        {
            Log.ErrorFormat("Translation '{0}' in '{1}' does not fit the {2} value(s) given and is shown unformatted: {3}",
                key, language!.Name, arguments.Length.ToString(CultureInfo.InvariantCulture), e.Message);
            text = stored!;
        }
        return true;
    }

    public string[] GetAllStrings(ILanguage? language)
    {
        if (language == null)
            return [];
        var tree = Translations(language);
        if (tree == null)
            return [];
        var all = new string[tree.PropertyCount];
        for (var i = 0; i < all.Length; i++)
            all[i] = tree.GetPropertyAt(i).Value.Value ?? string.Empty;
        return all;
    }

    /// <summary>
    /// When the result is true, both stored and language are known to be non-null; the
    /// null-forgiving operators in TryGetStringFormat rest on that.
    /// </summary>
    bool TryLookUp(string key, ILanguage? language, string operation, out string text, out string? stored)
    {
        stored = null;
        var debug = configNode?.returnDebugInfoInLocalizedStrings ?? false;
        if (string.IsNullOrEmpty(key))
        {
            text = debug ? "key is empty" : string.Empty;
            return false;
        }
        if (language == null)
        {
            Log.Warning("Language passed to '" + operation + "' is null.");
            text = debug ? "language is null / " + key : key;
            return false;
        }
        var property = Translations(language)?.GetProperty(key);
        // An empty stored text counts as found, while a property whose value is null counts as
        // missing.
        if (property?.Value != null)
        {
            stored = property.Value;
            text = stored;
            return true;
        }
        Log.WarningFormat("Key '{0}' not found in localization data for '{1}'", key, language.Name);
        text = debug ? "key not found in lang " + language.Name + " / " + key : key;
        return false;
    }

    PropertyTree? Translations(ILanguage language)
    {
        // Load may have found no translations; asking again here picks up a collection that is
        // added to the configuration later. Once found, the tree is kept until the next Load.
        localizationPropertyTree ??= FindTranslations();
        var tree = localizationPropertyTree;
        if (tree == null)
            return null;
        // PackagedTranslations builds its entry keys with this same conversion, so the two have to
        // stay in step.
        var name = LanguageTranslationsCollection.ConvertLanguageToConfigString(language.Name);
        return tree.PropertyTrees.TryGetValue(name, out var entries) ? entries : null;
    }

    // Without a warning: a configuration without translations is valid, every lookup then gives its key.
    PropertyTree? FindTranslations()
        => config != null && config.ContainsPropertyTreeKey(TranslationsPath) ? config.GetPropertyTree(TranslationsPath) : null;
}
