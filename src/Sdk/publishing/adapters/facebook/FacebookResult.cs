/*
 * Wraps the social SDK's answer in typed results, so that callers depend on the result interfaces
 * and not on SocialResult. The base class keeps the answer and forwards the common members to it,
 * and the sealed classes add what their kind of call returns. FacebookService builds one when an
 * answer arrives and passes it to the caller's callback. Text is built in the base ToString, which
 * subclasses shape only through Kind and AppendFields.
 */
using System.Text;
using Platform.Social;

namespace Quarnel.Facebook;

/// <summary>The results handed to callers, built from the SDK's answer; their text forms are for logs.</summary>
public class FacebookResult(SocialResult answer) : IResult
{
    /// <summary>
    /// Members read through to this object on access and copy nothing, so a result shows whatever
    /// the answer holds at that moment.
    /// </summary>
    protected SocialResult Answer { get; } = answer;

    public string? Error => Answer.Error;
    public bool Cancelled => Answer.Cancelled;
    public IReadOnlyDictionary<string, object?> ResultDictionary => Answer.ResultDictionary;
    public string RawResult => Answer.RawResult;

    protected virtual string Kind => "Result";

    /// <summary>
    /// Empty in the base, so a plain result prints the common fields alone; an override must start
    /// its text with a comma, because it is appended straight after RawResult.
    /// </summary>
    protected virtual void AppendFields(StringBuilder text)
    {
    }

    public override string ToString()
    {
        var text = new StringBuilder(Kind)
            .Append(": Error=").Append(Error ?? "")
            .Append(", Cancelled=").Append(Cancelled)
            .Append(", RawResult=").Append(RawResult);
        AppendFields(text);
        return text.ToString();
    }
}

/// <summary>A login's result; its text form leaves the two tokens out.</summary>
public sealed class FacebookLoginResult(SocialResult answer, bool isLoggedIn) : FacebookResult(answer), ILoginResult
{
    /// <summary>
    /// Stored when the result is built, unlike the forwarded members: it keeps the SDK's login
    /// state at the time of the answer, even if the player logs out later.
    /// </summary>
    public bool IsLoggedIn { get; } = isLoggedIn;
    public string? AuthenticationTokenString => Answer.AuthenticationToken;
    public string? UserId => Answer.UserId;
    public string? AccessTokenString => Answer.AccessToken;
    public DateTime ExpirationTime => Answer.ExpirationTime;
    public IReadOnlyList<string> Permissions => Answer.Permissions;

    protected override string Kind => "LoginResult";

    protected override void AppendFields(StringBuilder text) => text
        .Append(", IsLoggedIn=").Append(IsLoggedIn)
        .Append(", UserId=").Append(UserId ?? "")
        .Append(", ExpirationTime=").Append(ExpirationTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture))
        .Append(", Permissions=").Append(string.Join(",", Permissions));
}

public sealed class FacebookGraphApiResult(SocialResult answer) : FacebookResult(answer), IGraphApiResult
{
    public IReadOnlyList<object?> ResultList => Answer.ResultList;

    /// <summary>No Graph call of this game asks for a picture.</summary>
    public Texture? Texture => null;

    protected override string Kind => "GraphApiResult";

    /// <summary>
    /// Writes the number of items and not their content, for example ", ResultList=3 items".
    /// </summary>
    protected override void AppendFields(StringBuilder text) => text.Append(", ResultList=").Append(ResultList.Count).Append(" items");
}

public sealed class FacebookShareResult(SocialResult answer) : FacebookResult(answer), IShareResult
{
    public string? PostId => Answer.PostId;

    protected override string Kind => "ShareResult";

    protected override void AppendFields(StringBuilder text) => text.Append(", PostId=").Append(PostId ?? "");
}

public sealed class FacebookInviteResult(SocialResult answer) : FacebookResult(answer), IInviteResult
{
    public string? RequestId => Answer.RequestId;
    public IReadOnlyList<string> Recipients => Answer.Recipients;

    protected override string Kind => "InviteResult";

    protected override void AppendFields(StringBuilder text) => text
        .Append(", RequestId=").Append(RequestId ?? "")
        .Append(", Recipients=").Append(string.Join(",", Recipients));
}
