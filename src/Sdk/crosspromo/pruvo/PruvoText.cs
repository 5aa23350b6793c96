using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;

namespace Quarnel.CrossPromo.Pruvo;

/// <summary>How the connector writes statuses and bodies into its log lines.</summary>
public static partial class PruvoText
{
    /// <summary>The status by its name in the HTTP status list, as a number when it has none, 0 for no answer.</summary>
    public static string StatusName(int code) =>
        code != 0 && Enum.IsDefined(typeof(HttpStatusCode), code) ? ((HttpStatusCode)code).ToString() : code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A sent body fit for the log: the advertising identifier is personal, so only its first
    /// characters stay; the zero GUID (no identifier) is written as it is.
    /// </summary>
    public static string MaskIdentifiers(string? body) =>
        body is null ? "" : IdentifierMember().Replace(body, m =>
            m.Groups[2].Value == PruvoWaterfallSource.ZeroGuid ? m.Value : m.Groups[1].Value + AdvertisingId.AdvertisingIdInfo.Shorten(m.Groups[2].Value) + "\"");

    [GeneratedRegex("(\"(?:tracking_)?idfa\"\\s*:\\s*\")([^\"]*)\"")]
    private static partial Regex IdentifierMember();
}
