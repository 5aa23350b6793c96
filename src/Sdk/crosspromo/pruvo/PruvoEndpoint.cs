namespace Quarnel.CrossPromo.Pruvo;

/// <summary>
/// The addresses of the ad server's endpoints. The bodies carry the advertising identifier and the
/// section can be patched remotely, so only https is used, or plain http to this machine (the local
/// server).
/// </summary>
public static class PruvoEndpoint
{
    public const string QueuePath = "api/queue";
    public const string EventPath = "api/event";

    /// <summary>The base address with its path replaced (scheme, host, port and query kept); none, with one log line, when the base may not be used.</summary>
    public static Uri? Resolve(string? serviceUrl, string path)
    {
        if (!Uri.TryCreate(serviceUrl, UriKind.Absolute, out var baseUri) || !WebAddressRules.IsSecureOrLoopback(baseUri))
        {
            Log.Error("[pruvo] The ad server address `" + WebAddressRules.Redact(serviceUrl ?? "") + "` is not https (plain http only to this machine). Won't contact the ad server.");
            return null;
        }

        return new UriBuilder(baseUri) { Path = path }.Uri;
    }
}
