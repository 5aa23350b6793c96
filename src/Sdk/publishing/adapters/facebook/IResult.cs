namespace Quarnel.Facebook;

/// <summary>What the social SDK answered to a call: an error, a cancel, or the members of a success.</summary>
public interface IResult
{
    string? Error { get; }
    bool Cancelled { get; }
    IReadOnlyDictionary<string, object?> ResultDictionary { get; }
    string RawResult { get; }
}

public interface ILoginResult : IResult
{
    bool IsLoggedIn { get; }
    string? AuthenticationTokenString { get; }
    string? UserId { get; }
    string? AccessTokenString { get; }
    DateTime ExpirationTime { get; }
    IReadOnlyList<string> Permissions { get; }
}

public interface IGraphApiResult : IResult
{
    IReadOnlyList<object?> ResultList { get; }
    Texture? Texture { get; }
}

public interface IShareResult : IResult
{
    string? PostId { get; }
}

public interface IInviteResult : IResult
{
    string? RequestId { get; }
    IReadOnlyList<string> Recipients { get; }
}
