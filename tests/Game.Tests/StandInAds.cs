using Platform.Mediation;

namespace Game.Tests;

/// <summary>The game's ad facade on the mediation stand-in, started with consent, as the tests' scenes use it.</summary>
static class StandInAds
{
    /// <summary>Makes the stand-in (half-second ads, then the test's script), puts the facade on it and starts it.</summary>
    public static (MediationSdk Sdk, MediationAdsSdk Ads) Start(Action<MediationScript>? script = null)
    {
        var sdk = new MediationSdk();
        sdk.Script.AdSeconds = 0.5f;
        script?.Invoke(sdk.Script);
        var ads = new MediationAdsSdk(sdk);
        Ads.UseSdk(ads);
        Ads.SetupPMEvents();
        Ads.Init();
        ads.Start(hasConsent: true);
        return (sdk, ads);
    }
}
