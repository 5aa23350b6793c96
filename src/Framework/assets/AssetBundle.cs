using System.IO.Compression;

namespace Quarnel.Assets;

/// <summary>
/// A bundle of engine templates: a zip file whose ".json" entries are templates, named by entry
/// path without extension. A loaded bundle is registered under its file name until unloaded; a
/// second bundle of the same name is refused.
/// </summary>
public sealed class AssetBundle
{
    static readonly List<AssetBundle> Loaded = new();
    readonly Dictionary<string, Template> templates;

    AssetBundle(string name, Dictionary<string, Template> templates)
    {
        Name = name;
        this.templates = templates;
    }

    public string Name { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>The bundles loaded now, in load order.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (Loaded)
            return Loaded.ToArray();
    }

    /// <summary>Reads the bundle on a pool thread; the operation ends with the bundle, or none when it cannot be read or is loaded already.</summary>
    public static AssetBundleLoad LoadFromFileAsync(string path)
    {
        var load = new AssetBundleLoad();
        _ = Task.Run(() => load.Complete(Read(path, load)));
        return load;
    }

    public string[] GetAllAssetNames() => templates.Keys.ToArray();

    public Template? LoadAsset(string name) => templates.GetValueOrDefault(name);

    /// <summary>Removes the bundle from the registry; templates already taken from it stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (Loaded)
            Loaded.Remove(this);
        IsLoaded = false;
        if (unloadAllLoadedObjects)
            templates.Clear();
    }

    static AssetBundle? Read(string path, AssetBundleLoad load)
    {
        var name = Path.GetFileName(path);
        try
        {
            var read = new Dictionary<string, Template>(StringComparer.Ordinal);
            using (var zip = ZipFile.OpenRead(path))
            {
                var entries = zip.Entries.Where(e => e.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase)).ToList();
                for (var i = 0; i < entries.Count; i++)
                {
                    using var reader = new StreamReader(entries[i].Open());
                    var key = entries[i].FullName[..^".json".Length];
                    read[key] = Template.Parse(reader.ReadToEnd(), name + "/" + entries[i].FullName);
                    load.Progress = (i + 1f) / (entries.Count + 1f);
                }
            }
            var bundle = new AssetBundle(name, read);
            lock (Loaded)
            {
                if (Loaded.Any(b => b.Name == name))
                {
                    Log.ErrorFormat("The bundle '{0}' is already loaded.", name);
                    return null;
                }
                Loaded.Add(bundle);
            }
            return bundle;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or TemplateException)
        {
            Log.ErrorFormat("Cannot load the bundle '{0}': {1}", path, e.Message);
            return null;
        }
    }
}
