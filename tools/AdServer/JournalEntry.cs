using System.Text.Json.Nodes;

namespace AdServer;

/// <summary>One request as the server received it, with the status it answered (0 when it sent none).</summary>
public sealed record JournalEntry(DateTime ReceivedUtc, string Method, string Path, string Query, string Body, AnswerKind? Scripted, int Status)
{
    /// <summary>The body as a JSON object, or null when it is none.</summary>
    public JsonObject? Json
    {
        get
        {
            try { return Body.Length == 0 ? null : JsonNode.Parse(Body) as JsonObject; }
            catch (System.Text.Json.JsonException) { return null; }
        }
    }
}
