using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>One answer of the device: whether it has an identifier, the identifier, the consent status and the native error text.</summary>
public sealed record AdvertisingIdInfo(bool IsSupported, string Id, ConsentStatus ConsentStatus, string ErrorMessage)
{
    /// <summary>
    /// The identifier as log lines show it: a personal identifier is never written whole, only its
    /// first characters, enough to tell two apart.
    /// </summary>
    public static string Shorten(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return "";
        }

        return id.Length <= 4 ? new string('*', id.Length) : id[..4] + "…";
    }
}
