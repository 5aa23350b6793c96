namespace Quarnel.Web;

/// <summary>A download that the server or the address rules refused; the response, when there was one, is on the client.</summary>
public sealed class CoreWebException : Exception
{
    public CoreWebException(string message)
        : base(message)
    {
    }

    public CoreWebException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public CoreWebException()
    {
    }
}
