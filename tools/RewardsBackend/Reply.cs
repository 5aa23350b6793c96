using System.Text.Json.Nodes;

namespace RewardsBackend;

/// <summary>The backend's answer to one request, with what it read from it.</summary>
public sealed record Reply(int Status, JsonNode Answer, string? DecryptedData = null, Account? Account = null, string? Location = null)
{
    /// <summary>A redirect (302) to the address; the body says only that it is one, so no code or state reaches a log.</summary>
    public static Reply Redirect(string location) => new(302, new JsonObject { ["redirecting"] = true }, Location: location);

    public static Reply Ok(JsonObject answer, Account? account = null, string? data = null) => new(200, answer, data, account);

    /// <summary>A refusal: status 200 with success false, as the game reads refusals.</summary>
    public static Reply Refuse(string error, Account? account = null, string? data = null) =>
        new(200, new JsonObject { ["success"] = false, ["error"] = error }, data, account);
}
