using Platform.Attribution;
using Platform.Consent;
using Platform.RemoteConfig;
using Quarnel.Firebase;
using Sdk.Tests.Attribution;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>
/// Every adapter the SDK hooks (consent with the consent platform, analytics, crash reports, remote
/// configuration, attribution, social), a property list written to the test's folder, and the SDK
/// started on top once the services have settled.
/// </summary>
static class ZovrekHost
{
    public static readonly Type[] Services =
        [.. AttributionHost.Services, typeof(AndroidFirebaseCrashlyticsService), typeof(FirebaseRemoteConfigService)];

    public static SdkHost Start(
        (string Key, object Value)[]? list = null,
        bool binary = false,
        bool acceptAll = true,
        ConversionAnswer? conversion = null,
        IReadOnlyDictionary<string, string>? remote = null,
        Action? before = null)
    {
        var sdk = new SdkHost(Config, Services, before: () =>
        {
            ConsentPlatform.Shared.Script.Queue(acceptAll ? ConsentAnswer.AcceptAll() : ConsentAnswer.DenyAll());
            AttributionSdk.Shared.Script.Latency = TimeSpan.Zero;
            if (conversion is not null) AttributionSdk.Shared.Script.Conversion = conversion;
            RemoteConfigStandIn.Shared.Script.Values = remote ?? new Dictionary<string, string>();
            before?.Invoke();
        });
        if (list is not null)
        {
            var path = PlistFixture.Write(sdk.Folder, binary, list);
            Zovrek.ReadConfiguration = () => File.ReadAllBytes(path);
        }
        return sdk;
    }

    static readonly string Config = AttributionHost.Config();

    /// <summary>Lets the consent answer, the attribution start and the conversion answer arrive.</summary>
    public static void SettleServices(SdkHost sdk)
    {
        for (int i = 0; i < 5; i++) sdk.Settle();
    }

    public static ConsentPlatform ConsentNative => ConsentPlatform.Shared;
}
