using System.Globalization;

namespace Quarnel.CrossPromo;

/// <summary>
/// Records an impression by calling each of the ad's impression tracking addresses, three attempts
/// each with no pause; redirects are followed under the engine's rules. Any address answering with a
/// success status records it.
/// </summary>
public sealed class DefaultImpressionTarget : IImpressionTarget
{
    const int Attempts = 3;

    /// <summary>Raised before each tracking address of an impression is called.</summary>
    public static event Action<DisplayedAdInfo>? Impression;

    public int Priority => 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        var urls = adInfo.impressionTrackingUrls ?? throw new InvalidOperationException("The ad has no impression tracking addresses.");
        bool anySuccess = false;
        for (int i = 0; i < urls.Count; i++)
        {
            var url = urls[i];
            Log.Info("[CP] impression " + WebAddressRules.Redact(url ?? ""));
            Impression?.Invoke(adInfo);
            if (string.IsNullOrEmpty(url))
                continue;
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                var request = new WebRequest(url) { Timeout = TrackingSettings.RequestTimeout };
                await request.SendAsync();
                if (request.Succeeded)
                {
                    anySuccess = true;
                    break;
                }

                if (!request.Answered)
                    Log.Warning("[cp] Unexpected exception when sending impression.\n" + request.Error);
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[cp] Can't execute impression request on attempt {0} of 3.", attempt));
            }
        }

        return anySuccess;
    }
}
