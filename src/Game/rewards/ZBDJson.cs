using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>The JSON forms the rewards client writes and the reads it makes of answers.</summary>
public static class ZBDJson
{
    static readonly JsonSerializerOptions Writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = false };
    static readonly JsonSerializerOptions Records = new() { IncludeFields = true };

    /// <summary>Compact text, members in insertion order, characters as they are (encrypted data is UTF-8 of this).</summary>
    public static string Compact(JsonNode? node) => node?.ToJsonString(Writing) ?? "null";

    /// <summary>
    /// Compact text in ASCII alone: a character outside ASCII is written as its \u escape, which any JSON
    /// reader turns back into the same character, so nothing of a name or phrase is lost on the way.
    /// </summary>
    public static string CompactAscii(JsonNode? node)
    {
        var text = Compact(node);
        var ascii = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c < 128) ascii.Append(c);
            else ascii.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return ascii.ToString();
    }

    /// <summary>The answer read into a record by member name; null (and a log line) when its members do not read.</summary>
    public static T? Read<T>(JsonNode? answer) where T : class, new()
    {
        if (answer is null) return new T();
        try { return JsonSerializer.Deserialize<T>(answer.ToJsonString(), Records) ?? new T(); }
        catch (JsonException e)
        {
            EngineLog.Warning($"ZBDAPI: the answer does not read as {typeof(T).Name} ({e.Message}); the last record stays.");
            return null;
        }
    }

    /// <summary>A member as text: a string as it is, a JSON null as "null", another value as its JSON; null when missing.</summary>
    public static string? Text(JsonNode? answer, string member)
    {
        if (answer is not JsonObject o || !o.TryGetPropertyValue(member, out var value)) return null;
        if (value is null) return "null";
        return value is JsonValue v && v.TryGetValue<string>(out var s) ? s : Compact(value);
    }

    /// <summary>A member as a number (a number text counts); 0 when missing or not a number.</summary>
    public static double Number(JsonNode? answer, string member)
    {
        if (answer is not JsonObject o || o[member] is not JsonValue v) return 0;
        if (v.TryGetValue<double>(out var d)) return d;
        return v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) ? d : 0;
    }

    /// <summary>A member as a bool: true only for JSON true.</summary>
    public static bool IsTrue(JsonNode? answer, string member) =>
        answer is JsonObject o && o[member] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>A member that is JSON false.</summary>
    public static bool IsFalse(JsonNode? answer, string member) =>
        answer is JsonObject o && o[member] is JsonValue v && v.TryGetValue<bool>(out var b) && !b;

    public static bool Has(JsonNode? answer, string member) => answer is JsonObject o && o.ContainsKey(member);

    /// <summary>The failure object handed to a callback: {"error": text}.</summary>
    public static JsonObject Failure(string error) => new() { ["error"] = error };
}
