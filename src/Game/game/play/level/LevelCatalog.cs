using System.Text.Json;

namespace Game.Play.Level;

/// <summary>
/// The level list of the game ("levels/levels"): the ordinary levels in play order, the alternative
/// first levels and the minigame levels, each by resource path. A level that fails its check is
/// logged with its file and leaves an empty slot, so the others keep their numbers.
/// </summary>
public sealed class LevelCatalog
{
    public const string DefaultPath = "levels/levels";

    // a level being read is in here too, so a second reader waits for it instead of reading it again
    static readonly Dictionary<string, (DateTime Written, Lazy<Template> Template)> Cache = new(StringComparer.Ordinal);

    public string[] LevelPaths { get; private init; } = [];
    public string[] AltLevelPaths { get; private init; } = [];
    public string[] SpecialLevelPaths { get; private init; } = [];

    /// <summary>Reads the list; a missing or broken list gives an empty catalog and an error line.</summary>
    public static LevelCatalog Load(string resourcePath = DefaultPath)
    {
        var text = Resources.LoadText(resourcePath);
        if (text is null)
        {
            EngineLog.Error($"The level list '{resourcePath}' is missing; no level can be played.");
            return new LevelCatalog();
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return new LevelCatalog
            {
                LevelPaths = Paths(doc.RootElement, "levels"),
                AltLevelPaths = Paths(doc.RootElement, "Altlevels"),
                SpecialLevelPaths = Paths(doc.RootElement, "speciallevels"),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            EngineLog.Error($"The level list '{resourcePath}' cannot be read: {e.Message}");
            return new LevelCatalog();
        }
    }

    /// <summary>
    /// Why the packaged assets cannot start the game, in one sentence naming the folder or the file, or
    /// none when they can: the level list must be there, be valid JSON, and list at least one level file
    /// that exists. The game checks this before it opens its window.
    /// </summary>
    public static string? InstallProblem(string resourcePath = DefaultPath)
    {
        var file = Resources.Locate(resourcePath);
        if (file is null)
            return $"The assets folder {Resources.Root} has no level list ({resourcePath}.json), so there is nothing to play; set {AppInfo.AssetsDirVariable} to the game's assets folder.";
        LevelCatalog catalog;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"The level list {file} is not a JSON object with a \"levels\" list, so the game cannot start.";
            catalog = new LevelCatalog { LevelPaths = Paths(doc.RootElement, "levels") };
        }
        catch (JsonException e)
        {
            return $"The level list {file} is not valid JSON (line {e.LineNumber + 1}), so the game cannot start.";
        }
        catch (InvalidOperationException)
        {
            return $"The level list {file} does not hold its levels as a list of file names under \"levels\", so the game cannot start.";
        }
        catch (IOException e)
        {
            return $"The level list {file} cannot be read ({e.Message}), so the game cannot start.";
        }
        if (catalog.LevelPaths.Length == 0)
            return $"The level list {file} lists no levels under \"levels\", so there is nothing to play.";
        if (!catalog.LevelPaths.Any(Resources.Exists))
            return $"None of the {catalog.LevelPaths.Length} levels in {file} is in {Resources.Root}, so there is nothing to play.";
        return null;
    }

    static string[] Paths(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var list)) return [];
        var paths = new List<string>();
        foreach (var item in list.EnumerateArray()) paths.Add(item.GetString() ?? "");
        return paths.ToArray();
    }

    public Template?[] Levels() => Templates(LevelPaths);
    public Template?[] AltLevels() => Templates(AltLevelPaths);
    public Template?[] SpecialLevels() => Templates(SpecialLevelPaths, special: true);

    static Template?[] Templates(string[] paths, bool special = false)
    {
        var result = new Template?[paths.Length];
        for (int i = 0; i < paths.Length; i++) result[i] = special ? TryLoadSpecial(paths[i]) : TryLoad(paths[i]);
        return result;
    }

    /// <summary>
    /// Reads and checks every listed level into the cache, saying nothing: what it finds wrong the
    /// scene's own load reports. A host runs this on another thread while its window opens.
    /// </summary>
    public static void Preload(string resourcePath = DefaultPath)
    {
        var text = Resources.LoadText(resourcePath);
        if (text is null) return;
        LevelCatalog catalog;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            catalog = new LevelCatalog
            {
                LevelPaths = Paths(doc.RootElement, "levels"),
                AltLevelPaths = Paths(doc.RootElement, "Altlevels"),
                SpecialLevelPaths = Paths(doc.RootElement, "speciallevels"),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return; }
        // the files are independent, so they are read side by side
        var work = catalog.LevelPaths.Concat(catalog.AltLevelPaths).Select(p => (Path: p, Load: (Func<string, Template>)LevelFile.Load))
            .Concat(catalog.SpecialLevelPaths.Select(p => (Path: p, Load: (Func<string, Template>)SpecialLevelFile.Load)));
        Parallel.ForEach(work, w =>
        {
            try { TryLoad(w.Path, w.Load, quiet: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        });
    }

    /// <summary>A checked level, or none with the reason logged. Parsed levels are kept until their file changes.</summary>
    public static Template? TryLoad(string resourcePath) => TryLoad(resourcePath, LevelFile.Load, quiet: false);

    /// <summary>A checked minigame (its own check: a finish, two racers, a manager), or none with the reason logged.</summary>
    public static Template? TryLoadSpecial(string resourcePath) => TryLoad(resourcePath, SpecialLevelFile.Load, quiet: false);

    static Template? TryLoad(string resourcePath, Func<string, Template> load, bool quiet)
    {
        var file = Resources.Locate(resourcePath);
        if (file is not null)
        {
            var written = File.GetLastWriteTimeUtc(file);
            Lazy<Template> entry;
            lock (Cache)
            {
                if (!Cache.TryGetValue(file, out var hit) || hit.Written != written)
                    Cache[file] = hit = (written, new Lazy<Template>(() => load(resourcePath), LazyThreadSafetyMode.ExecutionAndPublication));
                entry = hit.Template;
            }
            try { return entry.Value; }
            catch (Exception e)
            {
                // a level that cannot be read is not kept: the next load tries the file again
                lock (Cache)
                    if (Cache.TryGetValue(file, out var hit) && hit.Template == entry) Cache.Remove(file);
                if (e is not LevelFormatException) throw;
                if (!quiet) EngineLog.Error(e.Message);
                return null;
            }
        }
        if (!quiet) EngineLog.Error($"{resourcePath}: no such level file under {Resources.Root}");
        return null;
    }
}
