using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RewardsBackend;

/// <summary>Copies of request and answer bodies fit for a console: account ids, keys, codes and phrases masked.</summary>
public static class SecretMask
{
    static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "GUID", "code", "verifier", "state", "phrase", "publicKey",
    };

    static readonly JsonSerializerOptions Printing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The body masked; with <paramref name="shortData"/> an encrypted "data" text shows only its start and length.</summary>
    public static string Text(string body, bool shortData = false)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(body); }
        catch (JsonException) { return body.Length > 200 ? body[..200] + "..." : body; }
        var masked = Node(node);
        if (shortData && masked is JsonObject o && o["data"] is JsonValue v && v.TryGetValue<string>(out var data) && data.Length > 24)
            o["data"] = $"{data[..12]}...({data.Length} characters)";
        return masked?.ToJsonString(Printing) ?? "null";
    }

    public static JsonNode? Node(JsonNode? node) => node switch
    {
        JsonObject o => MaskObject(o),
        JsonArray a => new JsonArray(a.Select(Node).ToArray()),
        null => null,
        _ => node.DeepClone(),
    };

    static JsonObject MaskObject(JsonObject o)
    {
        var copy = new JsonObject();
        foreach (var (key, value) in o)
            copy[key] = SecretMembers.Contains(key) && value is not null ? Masked(value) : Node(value);
        return copy;
    }

    // the last four characters of an id tell two accounts apart without giving either away
    static JsonNode Masked(JsonNode value)
    {
        var text = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value.ToJsonString();
        return JsonValue.Create(text.Length > 12 ? "***" + text[^4..] : "***")!;
    }
}
