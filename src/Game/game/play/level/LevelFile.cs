using System.Text.Json;

namespace Game.Play.Level;

/// <summary>
/// Reads one level template and checks that it can be played before anything of it is placed: it
/// needs its intro (a LevelStartManager), a spawn point with a vehicle (a PlayerSpawnManager with
/// both set), a parking spot (an object tagged "Finish" with a WinTrigger) and ground to drive on
/// (a GroundArea). Anything else wrong is reported by the template reader with its JSON path.
/// </summary>
public static class LevelFile
{
    sealed class Found
    {
        public bool Intro, Spawn, SpawnPoint, SpawnVehicle, Spot, Ground;
    }

    /// <summary>Loads and checks a level by resource path ("levels/level_00").</summary>
    public static Template Load(string resourcePath)
    {
        var file = Resources.Locate(resourcePath) ?? throw new LevelFormatException(resourcePath, "no such level file under " + Resources.Root);
        string text;
        try { text = System.IO.File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(file, "cannot be read: " + e.Message);
        }
        return Parse(text, file);
    }

    /// <summary>Checks and reads level JSON; <paramref name="source"/> names it in messages.</summary>
    public static Template Parse(string json, string source)
    {
        var found = new Found();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            Walk(doc.RootElement, found);
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(source, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        if (!found.Spot) throw new LevelFormatException(source, "the level has no parking spot (an object tagged \"Finish\" with a WinTrigger)");
        if (!found.Spawn) throw new LevelFormatException(source, "the level has no spawn point (a PlayerSpawnManager)");
        if (!found.SpawnPoint) throw new LevelFormatException(source, "the level's PlayerSpawnManager has no spawnPosition");
        if (!found.SpawnVehicle) throw new LevelFormatException(source, "the level's PlayerSpawnManager has no vehicleToSpawn");
        if (!found.Ground) throw new LevelFormatException(source, "the level has no ground (a GroundArea)");
        if (!found.Intro) throw new LevelFormatException(source, "the level has no intro (a LevelStartManager)");
        try { return Template.Parse(json, source); }
        catch (TemplateException e) { throw new LevelFormatException(source, e.Message); }
    }

    static void Walk(JsonElement node, Found found)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        bool finishTag = node.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String && tag.GetString() == "Finish";
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) continue;
                switch (ShortName(type.GetString()!))
                {
                    case nameof(WinTrigger): if (finishTag) found.Spot = true; break;
                    case nameof(LevelStartManager): found.Intro = true; break;
                    case "GroundArea": found.Ground = true; break;
                    case nameof(PlayerSpawnManager):
                        found.Spawn = true;
                        found.SpawnPoint |= IsSet(c, "spawnPosition");
                        found.SpawnVehicle |= IsSet(c, "vehicleToSpawn");
                        break;
                }
            }
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) Walk(child, found);
    }

    static bool IsSet(JsonElement component, string field) =>
        component.TryGetProperty(field, out var v) && v.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined);

    static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        return dot < 0 ? typeName : typeName[(dot + 1)..];
    }
}
