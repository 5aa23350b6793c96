namespace Game.Economy;

/// <summary>The models of vehicles and accessories, read once from their files and shared by every rig and display.</summary>
public static class ModelTemplates
{
    /// <summary>The folders of the models a start shows at once: the vehicles on display, the accessories they wear.</summary>
    public static readonly string[] Folders = ["vehicles/models", "skins/models"];

    // a model being read is in here too, so a second reader waits for it instead of reading it again
    static readonly Dictionary<string, Lazy<Template?>> Cache = new(StringComparer.Ordinal);

    internal static void Forget()
    {
        lock (Cache) Cache.Clear();
    }

    /// <summary>The model at the resource path, or none (logged once) when it is missing or broken.</summary>
    public static Template? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var entry = Entry(path);
        try { return entry.Value; }
        catch (TemplateException e)
        {
            EngineLog.Error(e.Message);
            // said once: later looks find nothing, quietly
            lock (Cache)
                if (!Cache.TryGetValue(path, out var now) || now == entry) Cache[path] = new Lazy<Template?>(() => null);
            return null;
        }
        catch
        {
            // anything else is not kept either: the next look reads the file again
            Drop(path, entry);
            throw;
        }
    }

    /// <summary>
    /// Reads every model in the folders side by side, saying nothing: a broken one stays unread, so
    /// its first <see cref="Get"/> reports it. A host runs this on other threads while its window opens.
    /// </summary>
    public static void Preload(IEnumerable<string> folders)
    {
        Parallel.ForEach(folders.SelectMany(Resources.List), path =>
        {
            var entry = Entry(path);
            try { _ = entry.Value; }
            catch (Exception e) when (e is not OutOfMemoryException) { Drop(path, entry); }
        });
    }

    static void Drop(string path, Lazy<Template?> entry)
    {
        lock (Cache)
            if (Cache.TryGetValue(path, out var now) && now == entry) Cache.Remove(path);
    }

    static Lazy<Template?> Entry(string path)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(path, out var entry))
                Cache[path] = entry = new Lazy<Template?>(() => Template.Load(path), LazyThreadSafetyMode.ExecutionAndPublication);
            return entry;
        }
    }
}
