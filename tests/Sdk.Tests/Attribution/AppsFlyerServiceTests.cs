/*
 * Checks when attribution tracking starts and what then reaches the native SDK, analytics and the
 * stored settings. AttributionHost.Start brings up the services with a scripted consent answer;
 * given null it holds that answer, and the test lets it go by clearing Hold and then calling
 * ReleaseHeld. RunUntil then runs the host until the awaited state is reached, so assertions on
 * asynchronous results come after it. The native side is judged by its journal, its recorded
 * events and its properties.
 */
using Platform.Analytics;
using Platform.Attribution;
using Platform.Consent;
using Quarnel.Attribution;
using Vaskor.Mirelund;

namespace Sdk.Tests.Attribution;

/// <summary>The attribution service over its stand-in, after the real consent service has asked both kinds.</summary>
public sealed class AppsFlyerServiceTests
{
    static AttributionSdk Native => AttributionSdk.Shared;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tracking_starts_in_the_frame_of_the_consent_change_that_completes_the_asking_whatever_the_answer(bool accept)
    {
        using var sdk = AttributionHost.Start(acceptAll: null);
        var service = AttributionHost.Service;
        // With the consent answer held, this is the state between initialisation and tracking: the
        // SDK has its keys, but neither the service nor the native side counts as started.
        Assert.False(service.IsAttributionProviderStarted);
        Assert.False(Native.IsStarted);
        // the SDK itself is up, collecting the stored TCF consent data
        Assert.Equal("test-key", Native.DevKey);
        Assert.Equal(AppInfo.Identifier, Native.AppId);
        Assert.True(Native.CollectsTcfData);

        int? changedFrame = null, startedFrame = null;
        bool startedAtChange = false;
        SdkHost.Consent.ConsentChanged += _ =>
        {
            // Only the first change is recorded. A later one would overwrite the frame and the
            // flag, and the comparison would no longer be with the change that started tracking.
            if (changedFrame is not null) return;
            changedFrame = Time.FrameCount;
            startedAtChange = service.IsAttributionProviderStarted;
        };
        service.AttributionProviderStarted += () => startedFrame = Time.FrameCount;
        if (!accept)
        {
            ConsentPlatform.Shared.Script.Queue(ConsentAnswer.DenyAll());
            Settings.SetInt(global::Platform.AdvertisingId.AdvertisingIdStandIn.LimitTrackingKey, 1);
        }
        ConsentPlatform.Shared.Script.Hold = false;
        ConsentPlatform.Shared.ReleaseHeld();

        Assert.True(sdk.RunUntil(() => startedFrame is not null));
        // The flag was read inside the ConsentChanged handler, so tracking was already running
        // when that handler was told, not merely later in the same frame.
        Assert.True(startedAtChange);
        Assert.Equal(changedFrame, startedFrame);
        Assert.True(Native.IsStarted);
        Assert.Equal(1, Native.Journal.Count("startSDK"));
        Assert.Equal(1, Native.Journal.Count("adRevenueStart"));
        Assert.True(sdk.Logged("AppsFlyerService :: StartAttributionProvider", LogLevel.Info));
    }

    [Fact]
    public void Starts_asked_while_consent_is_pending_start_tracking_once_and_the_billing_probe_leaves_purchases_to_the_info_line()
    {
        using var sdk = AttributionHost.Start(acceptAll: null);
        var service = AttributionHost.Service;
        int started = 0;
        service.AttributionProviderStarted += () => started++;
        // Both calls come while consent is pending, so they must not start anything themselves,
        // nor add a second start to the one that consent brings.
        service.StartAttributionProvider();
        service.StartAttributionProvider();

        ConsentPlatform.Shared.Script.Hold = false;
        ConsentPlatform.Shared.ReleaseHeld();
        Assert.True(sdk.RunUntil(() => started > 0));
        // Lets any surplus start show itself before the last explicit call and the counts;
        // stopping at the first event could miss it.
        sdk.Settle();
        service.StartAttributionProvider();

        Assert.Equal(1, started);
        Assert.Equal(1, Native.Journal.Count("startSDK"));
        Assert.True(sdk.Logged("AppsFlyerService :: InitAppsFlyerPurchaseConnector :: BillingClientStateListener Not Exist, tracking In App Purchases will not be possible.", LogLevel.Info));
        Assert.Equal(0, Native.Journal.Count("purchaseConnectorInit"));
    }

    /// <summary>
    /// Columns are the row's label, the answer, the expected status, the ad_network and campaign
    /// properties, and the stored source. The source is preset to "earlier", so a row ending in
    /// that word expects it left alone. Only a "Non-organic" answer may name a network: "another
    /// status" carries media_source "x" and still gives "organic". Without a status the campaign is
    /// still set but the network is not, and both failing rows give "unknown".
    /// </summary>
    public static TheoryData<string, ConversionAnswer, ConversionStatus, string?, string?, string> Conversions => new()
    {
        { "from an ad", ConversionAnswer.NonOrganic("unityads_int", "spring_trucks"), ConversionStatus.Received, "unityads_int", "spring_trucks", "unityads_int" },
        { "from an ad without source", ConversionAnswer.NonOrganic(null, "spring_trucks"), ConversionStatus.Received, "organic", "spring_trucks", "organic" },
        { "organic", ConversionAnswer.Organic(), ConversionStatus.Received, "organic", null, "organic" },
        { "another status", ConversionAnswer.FromMap(new Dictionary<string, object?> { ["af_status"] = "Reattributed", ["media_source"] = "x" }), ConversionStatus.Received, "organic", null, "organic" },
        { "no status", ConversionAnswer.FromMap(new Dictionary<string, object?> { ["campaign"] = "winter" }), ConversionStatus.Received, null, "winter", "earlier" },
        { "malformed", ConversionAnswer.Raw("{\"af_status\": "), ConversionStatus.Failed, "unknown", null, "earlier" },
        { "failure", ConversionAnswer.Failure("Network timeout"), ConversionStatus.Failed, "unknown", null, "earlier" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Conversion_data_become_user_properties_a_status_the_events_and_the_stored_source(string name, ConversionAnswer answer, ConversionStatus status, string? network, string? campaign, string source)
    {
        // The label only tells the rows apart in the test results; the discard marks it as
        // deliberately unread.
        _ = name;
        // The callback runs within the host's setup, so the earlier source is stored before any
        // conversion answer can replace it.
        using var sdk = AttributionHost.Start(acceptAll: true, answer, before: () => Settings.SetString(AppsFlyerProvider.AdSourceKey, "earlier"));
        var service = AttributionHost.Service;
        var received = new List<IReadOnlyDictionary<string, object?>>();
        var failed = new List<string>();
        // These handlers are attached after Start has returned, so the expected count of one also
        // requires that the answer is not delivered during start-up.
        service.ConversionDataReceived += received.Add;
        service.ConversionDataFailed += failed.Add;

        Assert.True(sdk.RunUntil(() => service.ConversionDataStatus != ConversionStatus.Unspecified));
        // the bridge made afterwards catches up from the service's status
        var bridge = new GameObject("AppsFlyerProvider").AddComponent<AppsFlyerProvider>();
        int told = 0;
        // Subscribed before Initialize, because the answer is already in and Initialize is the
        // call expected to raise the event; a later subscriber would miss it.
        bridge.ReceivedConversionData += () => told++;
        bridge.Initialize();

        Assert.Equal(status, service.ConversionDataStatus);
        // Exactly one of the two events fires, once, in step with the status: a Received row
        // expects counts 1 and 0, a Failed row 0 and 1.
        Assert.Equal(status == ConversionStatus.Received ? 1 : 0, received.Count);
        Assert.Equal(status == ConversionStatus.Failed ? 1 : 0, failed.Count);
        var properties = AnalyticsStandIn.Shared.UserProperties;
        Assert.Equal(network, properties.GetValueOrDefault("ad_network"));
        Assert.Equal(campaign, properties.GetValueOrDefault("campaign"));
        Assert.Equal(source, Settings.GetString(AppsFlyerProvider.AdSourceKey, ""));
        // Holds for the failed rows too: for the bridge, having conversion data means that an
        // answer has come, not that it was a good one.
        Assert.True(bridge.HasConversionData);
        Assert.Equal(1, told);
    }

    [Fact]
    public void Conversion_data_that_never_come_leave_the_status_unspecified_and_the_device_id_stays_with_the_install()
    {
        using var sdk = AttributionHost.Start(acceptAll: true, ConversionAnswer.None());
        // Waiting for the start first makes the Unspecified status meaningful; before it, the
        // status would be unspecified whatever the script said.
        Assert.True(sdk.RunUntil(() => AttributionHost.Service.IsAttributionProviderStarted));
        sdk.Settle();
        Assert.Equal(ConversionStatus.Unspecified, AttributionHost.Service.ConversionDataStatus);
        Assert.Null(AttributionHost.Service.ConversionData);

        var id = AttributionHost.Service.UniqueDeviceId;
        // The id is 13 digits, a hyphen and 19 digits. It must equal the stored value and stay the
        // same on a second read, so it is not generated anew on each access.
        Assert.Matches("^[0-9]{13}-[0-9]{19}$", id);
        Assert.Equal(id, Settings.GetString(AttributionSdk.DeviceIdKey, ""));
        Assert.Equal(id, AttributionHost.Service.UniqueDeviceId);
    }

    /// <summary>
    /// Columns are the store variant, whether the connector is on, and whether the event is
    /// expected. Only variant 1 with the connector on leaves the purchase to the connector;
    /// switching either one, as in (3, true) or (1, false), makes the service send it, so no
    /// purchase is missed.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(3, true, true)]
    [InlineData(2, true, true)]
    [InlineData(1, false, true)]
    public void A_purchase_is_sent_only_where_the_purchase_connector_does_not_cover_it(int store, bool connector, bool sent)
    {
        // The flag is spelled out by hand because formatting a bool in C# gives "True", which is
        // not valid JSON.
        var config = AttributionHost.Config($"{{\"devKey\":\"k\",\"storeVariant\":{store},\"usePurchaseConnector\":{(connector ? "true" : "false")}}}");
        using var sdk = AttributionHost.Start(acceptAll: true, config: config);
        AttributionHost.Service.TrackPurchase(1.99, "EUR", "bundle_trucks");

        var events = Native.Events.Where(e => e.Name == "af_purchase").ToList();
        Assert.Equal(sent ? 1 : 0, events.Count);
        if (!sent) return;
        // The values travel as strings, with a point as the decimal separator, and the service
        // adds the quantity "1" that the caller never passed.
        Assert.Equal(new Dictionary<string, string> { ["af_currency"] = "EUR", ["af_revenue"] = "1.99", ["af_quantity"] = "1", ["af_content_id"] = "bundle_trucks" }, events[0].Values);
    }

    [Fact]
    public void Ad_revenue_of_another_mediation_is_only_warned_about_and_a_known_one_reaches_the_connector()
    {
        using var sdk = AttributionHost.Start(acceptAll: true);
        var service = AttributionHost.Service;
        service.LogAdRevenue("unity", AdRevenueMediation.Other, 0.02, "USD", null);
        Assert.True(sdk.Logged("AppsFlyerService :: LogAdRevenue :: AppsFlyer will not log ad revenue for mediation type other.", LogLevel.Warning));
        // The warning replaces the native call, so revenue with this mediation is dropped and not
        // sent under some default name.
        Assert.Equal(0, Native.Journal.Count("logAdRevenue"));

        service.LogAdRevenue("unity", AdRevenueMediation.LevelPlayMediation, 0.02, "USD", new Dictionary<string, string> { ["placement"] = "level_end" });
        // The journal entry shows the translation of the mediation: LevelPlayMediation reaches the
        // native side as "ironsource".
        Assert.Equal("logAdRevenue(unity, ironsource, 0.02, USD, 1)", Native.Journal.Last("logAdRevenue")!.ToString());
    }

    [Fact]
    public void The_analytics_app_instance_id_becomes_the_customer_user_id_when_it_is_known_at_the_start()
    {
        using var sdk = AttributionHost.Start(acceptAll: null);
        var analytics = Core.GetService<Quarnel.Firebase.IFirebaseService>()!;
        // Consent is still held here, which gives analytics time to learn its id. The customer
        // user id is taken at the start of tracking, so releasing consent before this wait would
        // make the result depend on timing.
        Assert.True(sdk.RunUntil(() => analytics.AppInstanceId.Length > 0));
        ConsentPlatform.Shared.Script.Hold = false;
        ConsentPlatform.Shared.ReleaseHeld();
        Assert.True(sdk.RunUntil(() => AttributionHost.Service.IsAttributionProviderStarted));
        Assert.Equal(AnalyticsStandIn.AppInstanceId, Native.CustomerUserId);
    }

    [Fact]
    public void The_packaged_configuration_builds_for_the_google_store_with_placeholders_for_both_sdks()
    {
        // No configuration text is passed, unlike in the other tests, so the values read below are
        // those of the packaged configuration.
        using var sdk = new SdkHost(services: AttributionHost.Services);
        var appsFlyer = Core.Config!.GetDeserializedPropertyTree<AppsFlyerConfigNode>(AppsFlyerConfigNode.ConfigKey)!;
        Assert.Equal(Store.google_play, appsFlyer.storeVariant);
        Assert.True(appsFlyer.usePurchaseConnector);
        Assert.NotEmpty(appsFlyer.devKey);
        Assert.Equal(appsFlyer.devKey, Native.DevKey);
        var facebook = Core.Config.GetDeserializedPropertyTree<Quarnel.Facebook.FacebookConfigNode>(Quarnel.Facebook.FacebookConfigNode.ConfigKey)!;
        Assert.NotEmpty(facebook.appId);
        Assert.NotEmpty(facebook.clientToken);
        Assert.True(facebook.initializeAutomatically);

        // the SDK's receiver outlives scene loads
        var listener = GameObject.Find(AppsFlyerListener.ObjectName);
        Assert.NotNull(listener);
        Assert.NotNull(listener.GetComponent<AppsFlyerListener>());
    }
}
