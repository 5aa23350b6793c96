namespace Quarnel.Web;

/// <summary>What a web client kept of a response: its status, reason and headers (content headers included).</summary>
public sealed class CoreWebResponse
{
    public CoreWebResponse(Uri responseUri, int statusCode, string? reasonPhrase, IReadOnlyDictionary<string, string> headers)
    {
        ResponseUri = responseUri;
        StatusCode = statusCode;
        ReasonPhrase = reasonPhrase;
        Headers = headers;
    }

    public Uri ResponseUri { get; }

    public int StatusCode { get; }

    public string? ReasonPhrase { get; }

    /// <summary>Header values as received, by case-insensitive name; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    internal static CoreWebResponse From(Uri uri, HttpResponseMessage message)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in message.Headers.NonValidated)
            headers[name] = string.Join(", ", values);
        foreach (var (name, values) in message.Content.Headers.NonValidated)
            headers[name] = string.Join(", ", values);
        return new CoreWebResponse(uri, (int)message.StatusCode, message.ReasonPhrase, headers);
    }
}
