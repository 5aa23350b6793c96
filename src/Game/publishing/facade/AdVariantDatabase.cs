using System.Text.Json;
using Qel.Core;

namespace Game.Publishing.Facade;

/// <summary>The scene's database of ad-variant assets, filled from the packaged list.</summary>
public class AdVariantDatabase : BaseScriptableTypeDatabase<AdVariant>
{
    public const string PackagedPath = "ads/adVariants";

    /// <summary>
    /// The packaged variants: "NONE" and one per placement. A missing or unreadable file is logged and
    /// leaves the list empty, so a lookup finds nothing rather than failing.
    /// </summary>
    public static List<AdVariant> LoadPackaged(string path = PackagedPath)
    {
        var found = new List<AdVariant>();
        var text = Resources.LoadText(path);
        if (text is null)
        {
            EngineLog.Error($"Ad variants: the packaged list '{path}' is missing; no ad-variant asset is known.");
            return found;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var item in doc.RootElement.GetProperty("variants").EnumerateArray())
            {
                if (item.TryGetProperty("type", out var id) && id.ValueKind == JsonValueKind.String) found.Add(new AdVariant { type = id.GetString()! });
                else EngineLog.Error($"Ad variants: an entry of '{path}' has no text id and is left out.");
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            EngineLog.Error($"Ad variants: the packaged list '{path}' cannot be read ({e.Message}); no ad-variant asset is known.");
            found.Clear();
        }
        return found;
    }
}
