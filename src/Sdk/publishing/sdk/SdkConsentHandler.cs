using Platform.Mediation;
using Quarnel;
using Quarnel.Privacy;

namespace Vaskor.Mirelund;

/// <summary>
/// Passes the player's consent, as the consent service holds it by template, to the privacy switches
/// of ad networks that run under the mediation. A network's failure reaches the caller.
/// </summary>
public static class SdkConsentHandler
{
    public const string molocoTemplateId = "8azxiI501";
    public const string facebookAudienceNetworkTemplateId = "fn3Ujxoa6nyY_v";
    public const string bigoAdsTemplateId = "WIP";

    static AdNetworkPrivacy Networks => AdNetworkPrivacy.Shared;

    public static void SetConsent()
    {
        SetMolocoConsent();
        SetFacebookAudienceNetworkConsent();
    }

    public static void SetMolocoConsent()
    {
        bool consent = HasConsent(molocoTemplateId);
        Log.InfoFormat("{0} :: {1} => {2}", nameof(SdkConsentHandler), nameof(SetMolocoConsent), consent);
        Networks.MolocoSetPrivacy(new MolocoPrivacySettings { IsUserConsent = consent, IsDoNotSell = !consent });
    }

    /// <summary>Only a granted consent reaches the network; otherwise what it was told before stays.</summary>
    public static void SetFacebookAudienceNetworkConsent()
    {
        if (!HasConsent(facebookAudienceNetworkTemplateId))
        {
            return;
        }

        // no limited-data-use processing: no options, country 0, state 0
        Networks.AdSettingsSetDataProcessingOptions([], 0, 0);
    }

    public static void SetBigoAdsConsent()
    {
        bool granted = HasConsent(bigoAdsTemplateId);
        Networks.BigoSetUserConsent(CurrentActivity, AdNetworkPrivacy.GDPR, granted);
        Networks.BigoSetUserConsent(CurrentActivity, AdNetworkPrivacy.CCPA, granted);
    }

    /// <summary>True exactly when the consent service holds the template as granted; the service must run.</summary>
    public static bool HasConsent(string templateId)
    {
        var service = Core.GetService<IConsentService>() ?? throw new InvalidOperationException("No consent service is running.");
        return service.GetConsentStatus(templateId) == ConsentStatus.Granted;
    }

    // the application's activity, as the network's consent call takes it
    static object CurrentActivity => AppInfo.Identifier;

    public static void _SetLDUForFAN()
    {
    }

    public static void _SetBigoAdsConsent(bool hasConsent)
    {
    }
}
