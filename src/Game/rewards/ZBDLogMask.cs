using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>Request and answer bodies fit for the log: account ids, keys, link codes and captcha phrases masked.</summary>
public static class ZBDLogMask
{
    const int MaxLength = 600;

    static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "GUID", "code", "verifier", "state", "phrase", "publicKey",
    };

    /// <summary>The node's compact JSON with every secret member's value replaced; a long text is cut.</summary>
    public static string Json(JsonNode? node)
    {
        var text = ZBDJson.Compact(Mask(node));
        return text.Length > MaxLength ? text[..MaxLength] + $"... ({text.Length} characters)" : text;
    }

    static JsonNode? Mask(JsonNode? node) => node switch
    {
        JsonObject o => MaskObject(o),
        JsonArray a => new JsonArray(a.Select(Mask).ToArray()),
        null => null,
        _ => node.DeepClone(),
    };

    static JsonObject MaskObject(JsonObject o)
    {
        var copy = new JsonObject();
        foreach (var (key, value) in o)
            copy[key] = SecretMembers.Contains(key) && value is not null ? JsonValue.Create("***") : Mask(value);
        return copy;
    }
}
