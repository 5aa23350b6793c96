using Platform.AdvertisingId;
using Platform.Attribution;
using Platform.Consent;
using Quarnel.Attribution;
using Quarnel.Facebook;
using Quarnel.Firebase;

namespace Sdk.Tests.Attribution;

/// <summary>The consent adapters, analytics, the application metadata and the attribution and social services, with both kinds of consent asked at start.</summary>
static class AttributionHost
{
    // the per-frame host through its facade interface, as the whole program's scan finds it, so Core.BehaviourHost is set
    public static readonly Type[] Services =
        [typeof(Quarnel.Engine.IBehaviourHostService), .. SdkHost.Adapters, typeof(FirebaseService), typeof(ApplicationMetadataService), typeof(AppsFlyerService), typeof(FacebookService)];

    /// <param name="askAtStart">Whether the consent service asks at its start; when not, a test asks.</param>
    public static string Config(string appsFlyer = "{\"devKey\":\"test-key\",\"storeVariant\":1}", string facebook = "{\"appId\":\"123\",\"clientToken\":\"token\"}", bool askAtStart = true) =>
        "{\"consent\":{\"consentTypeViewConfigurations\":["
        + "{\"consentType\":1,\"consentViewTypeName\":\"Quarnel.Privacy.UsercentricsConsentView\",\"askForConsentAutomatically\":" + (askAtStart ? "true" : "false") + "},"
        + "{\"consentType\":2,\"consentViewTypeName\":\"Quarnel.AdvertisingId.AdvertisingIdentifierConsentView\",\"askForConsentAutomatically\":" + (askAtStart ? "true" : "false") + "}]},"
        + "\"usercentrics\":{\"shouldPauseEngine\":false},\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"\"},"
        + "\"appsFlyer\":" + appsFlyer + ",\"facebook\":" + facebook + "}";

    /// <summary>Starts with the player's answer (held when none) and the conversion answer given.</summary>
    public static SdkHost Start(bool? acceptAll, ConversionAnswer? conversion = null, string? config = null, Action? before = null) =>
        new(config ?? Config(), Services, before: () =>
        {
            var consent = ConsentPlatform.Shared.Script;
            consent.Queue(acceptAll == false ? ConsentAnswer.DenyAll() : ConsentAnswer.AcceptAll());
            consent.Hold = acceptAll is null;
            if (acceptAll == false) Settings.SetInt(AdvertisingIdStandIn.LimitTrackingKey, 1);
            AttributionSdk.Shared.Script.Latency = TimeSpan.Zero;
            if (conversion is not null) AttributionSdk.Shared.Script.Conversion = conversion;
            before?.Invoke();
        });

    public static AppsFlyerService Service => Core.GetService<AppsFlyerService>()!;
}
