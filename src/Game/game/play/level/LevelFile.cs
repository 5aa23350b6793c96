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
    public static Template Load(string resourcePath) => LevelTemplateReader.Load(resourcePath, Parse);

    /// <summary>Checks and reads level JSON; <paramref name="source"/> names it in messages.</summary>
    public static Template Parse(string json, string source)
    {
        var found = new Found();
        return LevelTemplateReader.Parse(json, source, (node, type, c) => Visit(node, type, c, found), () => Missing(found));
    }

    static string? Missing(Found found) =>
        !found.Spot ? "the level has no parking spot (an object tagged \"Finish\" with a WinTrigger)"
        : !found.Spawn ? "the level has no spawn point (a PlayerSpawnManager)"
        : !found.SpawnPoint ? "the level's PlayerSpawnManager has no spawnPosition"
        : !found.SpawnVehicle ? "the level's PlayerSpawnManager has no vehicleToSpawn"
        : !found.Ground ? "the level has no ground (a GroundArea)"
        : !found.Intro ? "the level has no intro (a LevelStartManager)"
        : null;

    static void Visit(JsonElement node, string type, JsonElement c, Found found)
    {
        switch (type)
        {
            case nameof(WinTrigger): if (LevelTemplateReader.Tag(node) == "Finish") found.Spot = true; break;
            case nameof(LevelStartManager): found.Intro = true; break;
            case "GroundArea": found.Ground = true; break;
            case nameof(PlayerSpawnManager):
                found.Spawn = true;
                found.SpawnPoint |= IsSet(c, "spawnPosition");
                found.SpawnVehicle |= IsSet(c, "vehicleToSpawn");
                break;
        }
    }

    static bool IsSet(JsonElement component, string field) =>
        component.TryGetProperty(field, out var v) && v.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined);
}
