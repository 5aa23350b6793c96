using System.Text.Json;

namespace Game.Play.Level;

/// <summary>
/// Reads one minigame template and checks that it can be raced before anything of it is placed: a
/// "Finish" trigger, the player's truck (tagged "Player", with a CollisionDetection marked isPlayer),
/// an opponent (another CollisionDetection), a manager (a DragRaceLevelManager or a
/// SImpleCarController), its own camera and ground. A minigame has no parking spot or intro.
/// </summary>
public static class SpecialLevelFile
{
    sealed class Found
    {
        public bool Finish, Player, Opponent, Manager, Camera, Ground;
    }

    /// <summary>Loads and checks a minigame by resource path ("levels/minigame_drag_race").</summary>
    public static Template Load(string resourcePath)
    {
        var file = Resources.Locate(resourcePath) ?? throw new LevelFormatException(resourcePath, "no such level file under " + Resources.Root);
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(file, "cannot be read: " + e.Message);
        }
        return Parse(text, file);
    }

    /// <summary>Checks and reads minigame JSON; <paramref name="source"/> names it in messages.</summary>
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
        if (!found.Finish) throw new LevelFormatException(source, "the minigame has no finish (a trigger collider on an object tagged \"Finish\")");
        if (!found.Manager) throw new LevelFormatException(source, "the minigame has no manager (a DragRaceLevelManager or a SImpleCarController)");
        if (!found.Player) throw new LevelFormatException(source, "the minigame has no player truck (an object tagged \"Player\" with a CollisionDetection whose isPlayer is true)");
        if (!found.Opponent) throw new LevelFormatException(source, "the minigame has no opponent (a CollisionDetection whose isPlayer is false)");
        if (!found.Camera) throw new LevelFormatException(source, "the minigame has no camera of its own (a Camera)");
        if (!found.Ground) throw new LevelFormatException(source, "the minigame has no ground (a GroundArea)");
        try { return Template.Parse(json, source); }
        catch (TemplateException e) { throw new LevelFormatException(source, e.Message); }
    }

    static void Walk(JsonElement node, Found found)
    {
        if (node.ValueKind != JsonValueKind.Object) return;
        string tag = node.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) continue;
                switch (ShortName(type.GetString()!))
                {
                    case "BoxCollider" or "SphereCollider" when tag == CollisionDetection.FinishTag && IsTrue(c, "IsTrigger"):
                        found.Finish = true;
                        break;
                    case nameof(CollisionDetection):
                        if (IsTrue(c, "isPlayer")) found.Player |= tag == DragRaceLevelManager.PlayerTag;
                        else found.Opponent = true;
                        break;
                    case nameof(DragRaceLevelManager) or nameof(SImpleCarController): found.Manager = true; break;
                    case "Camera": found.Camera = true; break;
                    case "GroundArea": found.Ground = true; break;
                }
            }
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) Walk(child, found);
    }

    static bool IsTrue(JsonElement component, string field) =>
        component.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;

    static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        return dot < 0 ? typeName : typeName[(dot + 1)..];
    }
}
