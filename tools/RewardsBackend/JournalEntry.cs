using System.Text.Json.Nodes;

namespace RewardsBackend;

/// <summary>
/// One request as the backend received it: the raw body, its JSON when it had some, the inner data
/// decrypted with the backend's key (null when there was none or it did not decrypt), the fault
/// applied and the status answered (0 when no answer was sent).
/// </summary>
public sealed record JournalEntry(
    DateTime ReceivedUtc,
    string Method,
    string Path,
    string Body,
    JsonObject? Json,
    string? DecryptedData,
    FaultKind? Fault,
    int Status,
    string Answer,
    string Query = "")
{
    /// <summary>The decrypted inner object, or null.</summary>
    public JsonObject? Data => DecryptedData is null ? null : JsonNode.Parse(DecryptedData) as JsonObject;
}
