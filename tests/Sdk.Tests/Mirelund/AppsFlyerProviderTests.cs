/*
 * Checks what the bridge tells the attribution SDK about module versions and what it does with the
 * conversion answer. Bridge creates and initializes the component; the additional data goes out at
 * once if tracking is already running, otherwise when it starts. Conversion answers update the
 * stored ad source and an analytics property, and then raise ReceivedConversionData. The last test
 * calls the two conversion callbacks directly to reach the failing and empty answers.
 */
using Platform.Analytics;
using Platform.Attribution;
using Sdk.Tests.Attribution;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>The SDK's attribution bridge over the real attribution service.</summary>
public sealed class AppsFlyerProviderTests
{
    static AppsFlyerProvider Bridge()
    {
        var bridge = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();
        bridge.Initialize();
        return bridge;
    }

    [Fact]
    public void A_bridge_made_before_the_start_sends_the_additional_data_when_tracking_starts_and_one_made_after_at_once()
    {
        // With null the consent question stays open, so tracking has not started when the first
        // bridge is made.
        using var sdk = AttributionHost.Start(acceptAll: null);
        var early = Bridge();
        Assert.Null(AttributionSdk.Shared.AdditionalData);

        global::Platform.Consent.ConsentPlatform.Shared.Script.Hold = false;
        global::Platform.Consent.ConsentPlatform.Shared.ReleaseHeld();
        Assert.True(sdk.RunUntil(() => AttributionSdk.Shared.AdditionalData is not null));
        var data = AttributionSdk.Shared.AdditionalData!;
        Assert.StartsWith(ZovrekVersion.Version + " ", data["zovrek"], StringComparison.Ordinal);
        // Three version slots joined by commas; with no purchase modules present only the two
        // commas remain.
        Assert.Equal(",,", data["iap"]);
        Assert.Equal("2.3.25.0,3.0.2.0", data["cp"]);
        Assert.Equal("0.1.6.0", data["ads"]);
        Assert.Equal(global::Platform.Mediation.MediationSdk.PluginVersion, data["med"]);
        Assert.Equal(1, AttributionSdk.Shared.Journal.Count("setAdditionalData"));

        Bridge();
        // No frame is run between making the second bridge and this count, which proves that it
        // sent its data immediately.
        Assert.Equal(2, AttributionSdk.Shared.Journal.Count("setAdditionalData"));
        Assert.True(sdk.Logged("AppsFlyerProvider :: SendAdditionalData", LogLevel.Info));
        Assert.True(early.HasConversionData || sdk.RunUntil(() => early.HasConversionData));
    }

    [Fact]
    public void Module_versions_are_cut_at_their_first_slash_and_missing_ones_are_empty()
    {
        var data = AppsFlyerProvider.AdditionalData(new Dictionary<string, string>
        {
            ["inapp_purchases"] = "1.2.0.0/beta",
            ["inapp_purchases_android_gp"] = "1.3.0.0/beta/x",
            ["advertisements"] = "0.2",
        });
        Assert.Equal("1.2.0.0,1.2.0.0,1.3.0.0", data["iap"]);
        Assert.Equal(",", data["cp"]);
        Assert.Equal("0.2", data["ads"]);
    }

    [Fact]
    public void A_failure_after_a_stored_source_keeps_it_and_an_absent_map_still_tells_the_sdk()
    {
        using var sdk = AttributionHost.Start(acceptAll: true, ConversionAnswer.NonOrganic("applovin", "c1"));
        var bridge = Bridge();
        int told = 0;
        bridge.ReceivedConversionData += () => told++;
        Assert.True(sdk.RunUntil(() => told > 0));
        Assert.Equal("applovin", Settings.GetString(AppsFlyerProvider.AdSourceKey, ""));

        bridge.OnConversionDataFail("Network timeout");
        Assert.Equal("applovin", Settings.GetString(AppsFlyerProvider.AdSourceKey, ""));
        // The two records part here: the stored source keeps the last good name, while the
        // analytics property follows the failure.
        Assert.Equal("unknown", AnalyticsStandIn.Shared.UserProperties["ad_network"]);

        bridge.OnConversionDataSuccess(null);
        // One call for the real answer, one for the failure and one for the null map, so a
        // listener is told about all three. The null becomes an empty map, which callers can read
        // without a check.
        Assert.Equal(3, told);
        Assert.Empty(bridge.ConversionData);
    }
}
