/*
 * Adds the packaged texts of each configured language to a configuration tree, changing the tree
 * in place. MergeInto walks the configured languages and loads the resource of each, and Merge
 * puts its texts under the language's entry without replacing a key that is already there. A
 * second run over the same tree therefore adds nothing new.
 */
using Quarnel.Localization.Configuration;

namespace Quarnel.Localization;

/// <summary>
/// Translations ship one file per language ("Localization/english", ...) beside the packaged
/// configuration. At load they are merged into "localization/languageTranslationsCollection", where
/// the service looks texts up and remote patches can change them; entries the configuration itself
/// carries win.
/// </summary>
static class PackagedTranslations
{
    const string ResourceFolder = "Localization/";
    const string SectionKey = "localization";
    const string CollectionKey = "languageTranslationsCollection";

    public static void MergeInto(PropertyTree config)
    {
        if (!config.PropertyTrees.TryGetValue(SectionKey, out var section)
            || !section.PropertyTrees.TryGetValue("languages", out var languages))
            return;
        for (var i = 0; i < languages.PropertyTreeCount; i++)
        {
            var language = languages.GetPropertyTreeAt(i).Value;
            if (!language.Properties.TryGetValue("name", out var name) || string.IsNullOrEmpty(name.Value))
                continue;
            // One converted name serves as both resource name and entry key.
            // LocalizationConfigNodeController converts the name the same way on lookup, which is
            // how it finds what is merged here.
            var entry = LanguageTranslationsCollection.ConvertLanguageToConfigString(name.Value);
            var resource = ResourceFolder + entry;
            if (!Resources.Exists(resource))
                continue;
            PropertyTree texts;
            try
            {
                texts = Json.GetPropertyTreeFromJson(Resources.LoadText(resource) ?? string.Empty);
            }
            catch (InvalidJsonFormatException e)
            {
                ConfigTools.LogWarning("Translations in " + resource + " are not valid JSON and were skipped: " + e.Message);
                // Bad JSON costs this language its packaged texts; the remaining ones are still
                // merged.
                continue;
            }
            Merge(section, entry, texts);
        }
    }

    static void Merge(PropertyTree section, string entry, PropertyTree texts)
    {
        if (!section.PropertyTrees.TryGetValue(CollectionKey, out var collection))
        {
            collection = new PropertyTree();
            section.AddPropertyTree(CollectionKey, collection);
        }
        if (!collection.PropertyTrees.TryGetValue(entry, out var target))
        {
            // Without an entry of its own the configuration has nothing to protect, so the whole
            // tree goes in, nested parts included.
            collection.AddPropertyTree(entry, texts);
            return;
        }
        // Key by key, the configuration wins: with "ok" = "Yes" there and "ok" = "OK", "cancel" =
        // "Cancel" in the resource, "ok" stays "Yes" and "cancel" is added. Just the direct
        // properties are merged, not nested trees.
        for (var i = 0; i < texts.PropertyCount; i++)
        {
            var (key, text) = texts.GetPropertyAt(i);
            if (!target.Properties.ContainsKey(key))
                target.AddProperty(key, text);
        }
    }
}
