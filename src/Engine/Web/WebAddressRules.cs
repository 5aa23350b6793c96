namespace Engine.Web;

/// <summary>
/// Which addresses the game's HTTP code reaches and which redirects it follows, shared by every
/// client so the rules cannot drift apart: http(s) only, never from https down to plain http, and
/// for fetched files https anywhere but plain http only on this machine.
/// </summary>
public static class WebAddressRules
{
    public const int MaxRedirects = 10;

    public static bool IsHttp(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>https to anywhere, plain http only to the loopback interface (a local test or tool server).</summary>
    public static bool IsSecureOrLoopback(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public static bool IsDowngrade(Uri from, Uri to) => from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp;

    /// <summary>A redirect may be followed: to http(s), and not from https to plain http.</summary>
    public static bool MayRedirect(Uri from, Uri to) => IsHttp(to) && !IsDowngrade(from, to);

    public static bool IsRedirectStatus(int code) => code is 301 or 302 or 303 or 307 or 308;

    /// <summary>The redirect's target; a relative Location is taken against the address that answered.</summary>
    public static Uri ResolveLocation(Uri current, Uri location) => location.IsAbsoluteUri ? location : new Uri(current, location);

    /// <summary>Headers that carry a login or session, sent only to the origin they were set for.</summary>
    public static bool IsCredentialHeader(string name) =>
        name.Equals("Authorization", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Proxy-Authorization", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The address fit for a log line or an error text: a user name and password before the host and
    /// everything from the query on become "***", since tokens and keys travel there.
    /// </summary>
    public static string Redact(string url)
    {
        int end = url.IndexOfAny(['?', '#']);
        var head = end < 0 ? url : url[..end];
        int scheme = head.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            int hostStart = scheme + 3;
            int slash = head.IndexOf('/', hostStart);
            int at = head.LastIndexOf('@', slash < 0 ? head.Length - 1 : slash - 1);
            if (at >= hostStart)
                head = head[..hostStart] + "***" + head[at..];
        }
        return end < 0 ? head : head + "?***";
    }

    public static string Redact(Uri uri) => Redact(uri.IsAbsoluteUri ? uri.AbsoluteUri : uri.OriginalString);
}
