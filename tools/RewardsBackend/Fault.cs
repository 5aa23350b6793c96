namespace RewardsBackend;

/// <summary>
/// How the backend misbehaves on one request. A 500 and a refusal change nothing; a reset, a missing
/// answer, a malformed answer and a slow one come after the request's work was done, so the client
/// cannot tell from the answer whether sats moved.
/// </summary>
public enum FaultKind
{
    /// <summary>Answers with status 500 and a short text.</summary>
    ServerError,
    /// <summary>Reads the request, then resets the connection without a byte of answer.</summary>
    Reset,
    /// <summary>Reads the request and never answers; the connection stays open until the client gives up.</summary>
    NoAnswer,
    /// <summary>Answers 200 with a body that is not JSON.</summary>
    MalformedJson,
    /// <summary>Answers 200 with {"success": false, "error": ...} and changes nothing.</summary>
    Refusal,
    /// <summary>Does the request's work, but sends the answer only after a delay.</summary>
    Slow,
    /// <summary>Answers 200 with the given text instead of doing the work (an answer the backend should not give).</summary>
    Answer,
}

/// <summary>One scripted misbehaviour; queued per path, each request to the path takes the next one.</summary>
public sealed record Fault(FaultKind Kind, string Error = "refused", double DelaySeconds = 0, string Text = "")
{
    public static Fault ServerError { get; } = new(FaultKind.ServerError);
    public static Fault Reset { get; } = new(FaultKind.Reset);
    public static Fault NoAnswer { get; } = new(FaultKind.NoAnswer);
    public static Fault MalformedJson { get; } = new(FaultKind.MalformedJson);
    public static Fault Refuse(string error = "refused") => new(FaultKind.Refusal, error);
    public static Fault Slow(double seconds) => new(FaultKind.Slow, DelaySeconds: seconds);
    public static Fault Answer(string json) => new(FaultKind.Answer, Text: json);
}
