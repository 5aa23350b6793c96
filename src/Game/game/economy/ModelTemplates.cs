namespace Game.Economy;

/// <summary>The models of vehicles and accessories, read once from their files and shared by every rig and display.</summary>
public static class ModelTemplates
{
    static readonly Dictionary<string, Template?> Cache = new(StringComparer.Ordinal);

    internal static void Forget()
    {
        lock (Cache) Cache.Clear();
    }

    /// <summary>The model at the resource path, or none (logged once) when it is missing or broken.</summary>
    public static Template? Get(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var hit)) return hit;
            Template? t = null;
            try { t = Template.TryLoad(path); }
            catch (TemplateException e) { EngineLog.Error($"The model '{path}' cannot be read: {e.Message}"); }
            Cache[path] = t;
            return t;
        }
    }
}
