using System.Text.Json;

namespace Game.Play.Level;

/// <summary>
/// The load-and-check steps every kind of level file shares: find and read the file, look at each
/// component of each object before anything is placed, let the caller say what is missing, and only
/// then read the template. Every fault comes out as a <see cref="LevelFormatException"/>.
/// </summary>
static class LevelTemplateReader
{
    /// <summary>Finds and reads a level by resource path and hands its text to <paramref name="parse"/>.</summary>
    public static Template Load(string resourcePath, Func<string, string, Template> parse)
    {
        var file = Resources.Locate(resourcePath) ?? throw new LevelFormatException(resourcePath, "no such level file under " + Resources.Root);
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(file, "cannot be read: " + e.Message);
        }
        return parse(text, file);
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with each object, the short type name of one of its components
    /// and that component; then <paramref name="check"/>, which names what is missing (or null);
    /// then reads the template.
    /// </summary>
    public static Template Parse(string json, string source, Action<JsonElement, string, JsonElement> visit, Func<string?> check)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            Walk(doc.RootElement, visit);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(source, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        if (check() is { } missing) throw new LevelFormatException(source, missing);
        try { return Template.Parse(json, source); }
        catch (TemplateException e) { throw new LevelFormatException(source, e.Message); }
    }

    static void Walk(JsonElement node, Action<JsonElement, string, JsonElement> visit)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) continue;
                visit(node, ShortName(type.GetString()!), c);
            }
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) Walk(child, visit);
    }

    /// <summary>The object's tag, or "" when it has none.</summary>
    public static string Tag(JsonElement node) =>
        node.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";

    static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        return dot < 0 ? typeName : typeName[(dot + 1)..];
    }
}
