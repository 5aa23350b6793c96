using System.Text.Json;

namespace Platform.Consent;

/// <summary>
/// The player's last choice, which the platform keeps across launches under its own settings key:
/// granted or not per template id. A stored text that cannot be read counts as no choice, with a log line.
/// </summary>
public static class ConsentChoices
{
    public const string SettingsKey = "ConsentPlatform.Choices";

    public static IReadOnlyDictionary<string, bool>? Load()
    {
        var text = Settings.GetString(SettingsKey, "");
        if (text.Length == 0) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, bool>>(text);
            if (stored is not null) return new Dictionary<string, bool>(stored, StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            EngineLog.Warning($"Consent platform: the stored choice cannot be read ({e.Message}); the player is asked again.");
        }
        return null;
    }

    public static void Save(IReadOnlyDictionary<string, bool> choices) =>
        Settings.SetString(SettingsKey, JsonSerializer.Serialize(choices));

    public static void Forget() => Settings.DeleteKey(SettingsKey);

    /// <summary>The platform's answer: one entry per template in the dialog's order, then any other stored id.</summary>
    public static string ToAnswer(IReadOnlyDictionary<string, bool> choices, bool shouldCollectConsent)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("consents");
            var written = new HashSet<string>(StringComparer.Ordinal);
            foreach (var t in ConsentTemplate.All)
                if (choices.TryGetValue(t.Id, out var granted)) Entry(w, t.Id, granted, written);
            foreach (var (id, granted) in choices) Entry(w, id, granted, written);
            w.WriteEndArray();
            w.WriteBoolean("shouldCollectConsent", shouldCollectConsent);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Entry(Utf8JsonWriter w, string id, bool granted, HashSet<string> written)
    {
        if (!written.Add(id)) return;
        w.WriteStartObject();
        w.WriteString("templateId", id);
        w.WriteBoolean("status", granted);
        w.WriteEndObject();
    }
}
