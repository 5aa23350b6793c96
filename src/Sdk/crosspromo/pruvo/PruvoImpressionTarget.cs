using Quarnel.AdvertisingId;
using Quarnel.Privacy;

namespace Quarnel.CrossPromo.Pruvo;

/// <summary>
/// Reports a shown ad to the ad server itself when the ad brought no impression address of its own:
/// one "display" event, sent once. It comes after the default target, which calls those addresses.
/// </summary>
public class PruvoImpressionTarget : IImpressionTarget
{
    public const string DefaultIdfa = PruvoWaterfallSource.ZeroGuid;

    string idfa = DefaultIdfa;
    string? idfv;
    string? appId;
    readonly HttpClient httpClient = new();

    public int Priority => -10;

    internal string Idfa => idfa;

    public void Initialize()
    {
        appId = AppInfo.Identifier;
        idfv = null;
        var consent = Core.GetService<IConsentService>();
        var advertisingId = Core.GetService<IAdvertisingIdService>();
        if (consent is not null && advertisingId is not null)
        {
            if (advertisingId.GetCachedConsentStatus() == ConsentStatus.Granted)
                _ = RequestAdvertisingIdentifier();
            consent.ConsentChanged += ConsentServiceOnConsentStatusChanged;
        }
        else
        {
            Log.Warning("[pruvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.");
            _ = RequestAdvertisingIdentifier();
        }
    }

    public void Deinitialize()
    {
        var consent = Core.GetService<IConsentService>();
        if (consent is not null)
            consent.ConsentChanged -= ConsentServiceOnConsentStatusChanged;
    }

    /// <summary>
    /// False when the ad has its own impression address (the default target's work) and when the
    /// server did not take the event, so the service hears that nothing recorded it.
    /// </summary>
    public async Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (adInfo.impressionTrackingUrls is { Count: > 0 } urls && !string.IsNullOrEmpty(urls[0]))
            return false;
        var placement = adUnit switch
        {
            AdUnit.EmbeddedSquare => "default",
            AdUnit.Banner => "banner",
            AdUnit.Interstitial => "interstitial",
            AdUnit.Rewarded => "rewarded",
            _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
        };
        var payload = new EventPayload
        {
            idfa = TrackingIdentifier(),
            idfv = idfv,
            appId = appId,
            adUnitType = placement,
            promotedAppName = adInfo.promotedAppName,
            promotedAppId = adInfo.promotedAppId,
            promotedAppType = adInfo.promotedMediaType,
            clickTrackingUrl = adInfo.clickTrackingUrls is { Count: > 0 } clicks ? clicks[0] : null,
            assetUrl = adInfo.creationId,
        };
        return await SendRequest(payload);
    }

    // read at each event: a withdrawn consent keeps the identifier stored but no longer sends it
    string TrackingIdentifier()
    {
        if (Core.GetService<IConsentService>() is null)
            return idfa;
        return Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() == ConsentStatus.Granted ? idfa : DefaultIdfa;
    }

    async Task RequestAdvertisingIdentifier()
    {
        try
        {
            var advertisingId = Core.GetService<IAdvertisingIdService>();
            idfa = advertisingId is null ? DefaultIdfa : await AdvertisingIdentifierFetch.FetchAsync(advertisingId);
        }
        catch (Exception e)
        {
            Log.Error("[pruvo] Error fetching Advertising Identifier. " + e.Message);
        }
    }

    void ConsentServiceOnConsentStatusChanged(ConsentType consentType)
    {
        if (consentType != ConsentType.AdvertisingIdentifier)
            return;
        if (Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus() == ConsentStatus.Granted)
            _ = RequestAdvertisingIdentifier();
    }

    /// <summary>True only when the server took the event; every failure is logged and never retried.</summary>
    async Task<bool> SendRequest(EventPayload payload)
    {
        try
        {
            var address = PruvoEndpoint.Resolve(PruvoConfigNode.Read().serviceUrl, PruvoEndpoint.EventPath);
            if (address is null)
                return false;
            using var body = new JsonHttpContent(payload);
            using var answer = await httpClient.PostAsync(address, body);
            int status = (int)answer.StatusCode;
            if (status is >= 200 and < 300)
                return true;
            var received = await answer.Content.ReadAsStringAsync();
            var sent = await body.ReadAsStringAsync();
            Log.ErrorFormat("[pruvo] Impression event failed server-side.\nHttp code:{0}\nMessage:\n{1}\nPayload: {2}",
                PruvoText.StatusName(status), received, PruvoText.MaskIdentifiers(sent));
        }
        catch (HttpRequestException e)
        {
            Log.WarningFormat("[pruvo] Failed to send impression event.\nException:{0}\nMessage:\n{1}", e.Source, e.Message);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[pruvo] Impression event failed client-side.\nException:{0}\nMessage:\n{1}", e.GetType().Name, e.Message);
        }

        return false;
    }
}
