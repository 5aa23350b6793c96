namespace Engine.Storage;

/// <summary>
/// Packaged resources under the assets folder, addressed by path without extension
/// ("Core/config", "levels/level_01"). A missing resource gives none and a log line.
/// </summary>
public static class Resources
{
    static readonly object Gate = new();
    static Dictionary<string, string>? index;
    static string? indexedRoot;

    public static string Root => AppInfo.DataPath;

    /// <summary>Full path of a resource file, or null.</summary>
    public static string? Locate(string path)
    {
        var key = Normalize(path);
        lock (Gate)
        {
            var root = Root;
            if (index is null || indexedRoot != root) Build(root);
            return index!.TryGetValue(key, out var file) ? file : null;
        }
    }

    public static bool Exists(string path) => Locate(path) is not null;

    public static string? LoadText(string path) => Load(path, File.ReadAllText);

    public static byte[]? LoadBytes(string path) => Load(path, File.ReadAllBytes);

    /// <summary>Resource paths (without extension) under a folder, e.g. every level.</summary>
    public static string[] List(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        lock (Gate)
        {
            if (index is null || indexedRoot != Root) Build(Root);
            var found = new List<string>();
            foreach (var key in index!.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) found.Add(key);
            found.Sort(StringComparer.Ordinal);
            return found.ToArray();
        }
    }

    /// <summary>Forgets the file index (after files were added in tests).</summary>
    public static void Refresh()
    {
        lock (Gate) index = null;
    }

    static T? Load<T>(string path, Func<string, T> read) where T : class
    {
        var file = Locate(path);
        if (file is null)
        {
            EngineLog.Warning($"Resource '{path}' not found under {Root}.");
            return null;
        }
        try { return read(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Resource '{path}' could not be read from {file}: {e.Message}");
            return null;
        }
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    static void Build(string root)
    {
        index = new Dictionary<string, string>(StringComparer.Ordinal);
        indexedRoot = root;
        if (!Directory.Exists(root)) return;
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            var dir = Path.GetDirectoryName(rel)?.Replace('\\', '/');
            var name = Path.GetFileNameWithoutExtension(rel);
            var key = string.IsNullOrEmpty(dir) ? name : dir + "/" + name;
            index.TryAdd(key, file); // of two files differing only by extension, the first by name wins
            index.TryAdd(rel, file);
        }
    }
}
