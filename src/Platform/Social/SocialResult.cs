namespace Platform.Social;

/// <summary>
/// One answer of the social SDK to a login, Graph call, share or app request: an error, a cancel, or
/// a success with its raw text, its parsed members and the fields of its kind.
/// </summary>
public sealed record SocialResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public string RawResult { get; init; } = "";
    public IReadOnlyDictionary<string, object?> ResultDictionary { get; init; } = new Dictionary<string, object?>();

    // a login
    public string? UserId { get; init; }
    public string? AccessToken { get; init; }
    public string? AuthenticationToken { get; init; }
    public DateTime ExpirationTime { get; init; }
    public IReadOnlyList<string> Permissions { get; init; } = [];

    // a Graph call
    public IReadOnlyList<object?> ResultList { get; init; } = [];

    // a share
    public string? PostId { get; init; }

    // an app request
    public string? RequestId { get; init; }
    public IReadOnlyList<string> Recipients { get; init; } = [];

    public static SocialResult Failure(string error) => new() { Error = error ?? "", RawResult = "{\"error\":\"" + (error ?? "").Replace("\"", "'", StringComparison.Ordinal) + "\"}" };

    public static SocialResult Cancel() => new() { Cancelled = true, RawResult = "{\"cancelled\":true}" };

    public static SocialResult Success(string rawResult, IReadOnlyDictionary<string, object?>? members = null) =>
        new() { RawResult = rawResult ?? "", ResultDictionary = members ?? new Dictionary<string, object?>() };
}
