using System.Text.Json;

namespace Game.Common;

/// <summary>
/// A packaged data asset reached statically: the JSON resource named after the type (its short name,
/// at the root of the packaged assets), read once. A missing or unreadable resource is logged and
/// gives none; the next access tries again.
/// </summary>
public abstract class SafeInstancedAsset<T> where T : SafeInstancedAsset<T>
{
    static T? _instance;
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    public static T? instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var name = typeof(T).Name;
            var text = Resources.Exists(name) ? Resources.LoadText(name) : null;
            if (text is not null)
            {
                try { _instance = JsonSerializer.Deserialize<T>(text, Options); }
                catch (JsonException e)
                {
                    EngineLog.Error($"The packaged asset '{name}' is not a valid {name}: {e.Message}");
                }
            }
            if (_instance is null)
                EngineLog.Error($"{name}: no asset of this type was found among the packaged resources (expected a resource named '{name}').");
            return _instance;
        }
    }

    /// <summary>Forgets the loaded asset (after the packaged files changed, in tests).</summary>
    public static void Forget() => _instance = null;
}
