namespace AdServer;

/// <summary>How the server answers one scripted request instead of its usual answer.</summary>
public enum AnswerKind
{
    /// <summary>The given status with the given body.</summary>
    Status,
    /// <summary>204 without a body.</summary>
    NoContent,
    /// <summary>200 with the JSON null.</summary>
    JsonNull,
    /// <summary>200 with a body that is not JSON.</summary>
    Malformed,
    /// <summary>The usual queue, but for another app.</summary>
    OtherApp,
    /// <summary>The usual queue, with the elements of one unit lacking "assets".</summary>
    WithoutAssets,
    /// <summary>Reads the request, then resets the connection without a byte of answer.</summary>
    Reset,
    /// <summary>Reads the request and never answers; the connection stays open until the client gives up.</summary>
    Stall,
}

/// <summary>One scripted answer; queued per route, each request to the route takes the next one.</summary>
public sealed record Answer(AnswerKind Kind, int Code = 200, string Body = "", string Unit = "")
{
    public const string OtherAppId = "com.example.another.app";

    public static Answer NoContent { get; } = new(AnswerKind.NoContent, 204);
    public static Answer JsonNull { get; } = new(AnswerKind.JsonNull);
    public static Answer Malformed { get; } = new(AnswerKind.Malformed);
    public static Answer OtherApp { get; } = new(AnswerKind.OtherApp);
    public static Answer Reset { get; } = new(AnswerKind.Reset, 0);
    public static Answer Stall { get; } = new(AnswerKind.Stall, 0);

    public static Answer Status(int code, string body = "") => new(AnswerKind.Status, code, body);

    /// <summary>200 with the given body in place of the server's own.</summary>
    public static Answer Ok(string body) => new(AnswerKind.Status, 200, body);

    /// <summary>The usual queue, the unit's elements ("banner", "video", "interstitial", "rewarded") without "assets".</summary>
    public static Answer WithoutAssets(string unit) => new(AnswerKind.WithoutAssets, Unit: unit);
}
