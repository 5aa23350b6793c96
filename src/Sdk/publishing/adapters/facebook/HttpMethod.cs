namespace Quarnel.Facebook;

/// <summary>The method of a Graph call, passed to the SDK as it stands.</summary>
public enum HttpMethod
{
    Get = 0,
    Post = 1,
    Delete = 2,
}
