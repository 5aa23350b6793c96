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
    public static Template Load(string resourcePath) => LevelTemplateReader.Load(resourcePath, Parse);

    /// <summary>Checks and reads minigame JSON; <paramref name="source"/> names it in messages.</summary>
    public static Template Parse(string json, string source)
    {
        var found = new Found();
        return LevelTemplateReader.Parse(json, source, (node, type, c) => Visit(node, type, c, found), () => Missing(found));
    }

    static string? Missing(Found found) =>
        !found.Finish ? "the minigame has no finish (a trigger collider on an object tagged \"Finish\")"
        : !found.Manager ? "the minigame has no manager (a DragRaceLevelManager or a SImpleCarController)"
        : !found.Player ? "the minigame has no player truck (an object tagged \"Player\" with a CollisionDetection whose isPlayer is true)"
        : !found.Opponent ? "the minigame has no opponent (a CollisionDetection whose isPlayer is false)"
        : !found.Camera ? "the minigame has no camera of its own (a Camera)"
        : !found.Ground ? "the minigame has no ground (a GroundArea)"
        : null;

    static void Visit(JsonElement node, string type, JsonElement c, Found found)
    {
        switch (type)
        {
            case "BoxCollider" or "SphereCollider" when LevelTemplateReader.Tag(node) == CollisionDetection.FinishTag && IsTrue(c, "IsTrigger"):
                found.Finish = true;
                break;
            case nameof(CollisionDetection):
                if (IsTrue(c, "isPlayer")) found.Player |= LevelTemplateReader.Tag(node) == DragRaceLevelManager.PlayerTag;
                else found.Opponent = true;
                break;
            case nameof(DragRaceLevelManager) or nameof(SImpleCarController): found.Manager = true; break;
            case "Camera": found.Camera = true; break;
            case "GroundArea": found.Ground = true; break;
        }
    }

    static bool IsTrue(JsonElement component, string field) =>
        component.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.True;
}
