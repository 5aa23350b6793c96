using System.Net;

namespace Game.Rewards;

/// <summary>
/// Which backend addresses the client talks to: https anywhere, plain http only on this machine
/// (127.0.0.0/8, ::1, "localhost"), since account ids and cash-out requests travel in the body.
/// </summary>
public static class ZBDAddress
{
    public static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri.Host);
    }

    static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
