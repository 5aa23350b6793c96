using Platform.CrashReports;
using Quarnel.Privacy;

namespace Quarnel.Firebase;

/// <summary>
/// Crash reports over the device's crash-report SDK. Collection is switched on or off once the
/// analytics consent ("42vRvlulK96R-F") is known: at start when it is known already, else at each
/// legal consent change, so later changes made in the consent settings are followed.
/// </summary>
[RequiredServices(typeof(IFirebaseService))]
public class AndroidFirebaseCrashlyticsService : CoreService, IFirebaseCrashlyticsService
{
    public const string ConsentTemplateId = "42vRvlulK96R-F";

    IConsentService? consentService;

    static CrashReportsStandIn Native => CrashReportsStandIn.Shared;

    public void SetCustomKey(string key, string value) => Native.setCustomKey(key, value);

    public void SetCustomKey(string key, int value) => Native.setCustomKey(key, value);

    public void SetCustomKey(string key, float value) => Native.setCustomKey(key, value);

    public void SetCustomKey(string key, bool value) => Native.setCustomKey(key, value);

    public void LogMessage(string message) => Native.logMessage(message);

    public void SetUserId(string identifier) => Native.setUserId(identifier);

    public void LogException(Exception exception) => Native.logException(exception);

    public void SetCrashlyticsCollectionEnabled(bool enabled) => Native.setCrashlyticsCollectionEnabled(enabled);

    protected override void Initialize()
    {
        // the SDK catches the crashes the game does not, as it does on a phone from its start
        Native.InstallUncaughtExceptionHandler();
        consentService = Core.GetService<IConsentService>();
        if (!Apply() && consentService is not null)
        {
            consentService.ConsentChanged += OnConsentChanged;
        }
    }

    protected override void Deinitialize()
    {
        if (consentService is not null)
        {
            consentService.ConsentChanged -= OnConsentChanged;
        }

        consentService = null;
    }

    void OnConsentChanged(ConsentType kind)
    {
        if ((kind & ConsentType.Legal) != 0)
        {
            Apply();
        }
    }

    // false while the consent is not known yet
    bool Apply()
    {
        switch (consentService?.GetConsentStatus(ConsentTemplateId) ?? ConsentStatus.Unknown)
        {
            case ConsentStatus.Granted:
                SetCrashlyticsCollectionEnabled(true);
                return true;
            case ConsentStatus.Denied:
                SetCrashlyticsCollectionEnabled(false);
                return true;
            default:
                return false;
        }
    }
}
