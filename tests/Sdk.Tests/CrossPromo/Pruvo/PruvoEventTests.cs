/*
 * Checks PruvoImpressionTarget, which posts a "display" event to the ad server for an ad without
 * an impression address and declines ads that have one. Each test creates a PruvoRig first,
 * because that sets the server address and the services the target finds in Initialize.
 * ExecuteImpression returns a task whose result says whether the impression was recorded, and
 * Await drives the host until it ends. The identifier is fetched in the background after
 * Initialize, so tests that expect it in the event wait for Idfa before they report an impression.
 */
using AdServer;
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.Pruvo;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>The ad server's own "display" event for ads that brought no impression address.</summary>
public sealed class PruvoEventTests
{
    /// <summary>
    /// The list of impression addresses has one element even when there is no address: its slot is
    /// then null. The target therefore has to look at the element, as a count of 1 tells it
    /// nothing.
    /// </summary>
    static DisplayedAdInfo Ad(string? impression = null) => new()
    {
        placementIdentifier = "default",
        promotedAppId = "com.quarnel.farmtractor",
        promotedAppName = "Farm Tractor Park",
        promotedMediaType = "game",
        creationId = "http://127.0.0.1/files/video.mp4",
        clickTrackingUrls = ["http://127.0.0.1/click/farm"],
        impressionTrackingUrls = [impression!],
    };

    /// <summary>
    /// Call it only after the rig exists, and after any service status or address override the test
    /// wants in place at start.
    /// </summary>
    static PruvoImpressionTarget Start()
    {
        var target = new PruvoImpressionTarget();
        target.Initialize();
        return target;
    }

    [Fact]
    public void An_ad_with_its_own_impression_address_is_left_to_the_default_target()
    {
        using var rig = new PruvoRig();
        var target = Start();

        // False hands the impression on, and the empty journal shows that no event was sent as
        // well, which would count the display twice.
        Assert.False(rig.Sdk.Await(target.ExecuteImpression(AdUnit.Banner, Ad("http://127.0.0.1/impression"))));
        Assert.Empty(rig.Server.Journal);
        Assert.Equal(-10, target.Priority);
    }

    /// <summary>
    /// The placement follows from the unit and not from the ad: every ad here has the
    /// placementIdentifier "default", yet a banner is reported as "banner". Only the embedded
    /// square is sent as "default".
    /// </summary>
    [Theory]
    [InlineData(AdUnit.EmbeddedSquare, "default")]
    [InlineData(AdUnit.Banner, "banner")]
    [InlineData(AdUnit.Interstitial, "interstitial")]
    [InlineData(AdUnit.Rewarded, "rewarded")]
    public void An_ad_without_one_is_reported_once_as_a_display_of_its_unit(AdUnit unit, string placement)
    {
        using var rig = new PruvoRig();
        var target = Start();

        Assert.True(rig.Sdk.Await(target.ExecuteImpression(unit, Ad())));

        var body = Assert.Single(rig.Server.To(AdServerHost.EventPath)).Json!;
        // Here promoted_app_id is the advertised app and app_id the app showing the ad. This rig
        // has no identifier service, so tracking_idfa is the default.
        Assert.Equal(
            ["display", placement, "Farm Tractor Park", "com.quarnel.farmtractor", "game", "http://127.0.0.1/click/farm", "http://127.0.0.1/files/video.mp4", "com.truckpark.game", PruvoImpressionTarget.DefaultIdfa],
            new[] { "event_type", "placement_name", "promoted_app_name", "promoted_app_id", "promoted_app_type", "url", "asset", "app_id", "tracking_idfa" }.Select(k => body[k]?.ToString()));
        Assert.Single(rig.Server.Journal);
    }

    [Fact]
    public void A_withdrawn_consent_sends_the_zero_guid_though_an_identifier_was_fetched()
    {
        using var rig = new PruvoRig(consent: true, identifier: true);
        var id = ScriptedAdvertisingIdService.Live;
        id.Status = ConsentStatus.Granted;
        var target = Start();
        // Without this wait the first event could leave before the fetch has ended and carry the
        // default, and the comparison below would prove nothing.
        Assert.True(rig.Sdk.RunUntil(() => target.Idfa == ScriptedAdvertisingIdService.DeviceId));
        rig.Sdk.Await(target.ExecuteImpression(AdUnit.Banner, Ad()));

        // Idfa was already fetched, so the second event shows that consent is applied at sending
        // time and not only when fetching. The status is set before the change is raised.
        id.Status = ConsentStatus.Denied;
        ScriptedConsentService.Live.Raise(ConsentType.AdvertisingIdentifier);
        rig.Sdk.Await(target.ExecuteImpression(AdUnit.Banner, Ad()));

        var sent = rig.Server.To(AdServerHost.EventPath).Select(e => e.Json!["tracking_idfa"]?.ToString()).ToList();
        Assert.Equal([ScriptedAdvertisingIdService.DeviceId, PruvoImpressionTarget.DefaultIdfa], sent);
        target.Deinitialize();
        Assert.Equal(0, ScriptedConsentService.Live.Listeners);
    }

    [Fact]
    public void Without_a_consent_service_the_fetched_identifier_is_sent()
    {
        using var rig = new PruvoRig(identifier: true);
        var target = Start();
        Assert.True(rig.Sdk.RunUntil(() => target.Idfa == ScriptedAdvertisingIdService.DeviceId));

        rig.Sdk.Await(target.ExecuteImpression(AdUnit.Interstitial, Ad()));

        Assert.Equal(ScriptedAdvertisingIdService.DeviceId, rig.Server.To(AdServerHost.EventPath).Single().Json!["tracking_idfa"]?.ToString());
        Assert.Contains("[pruvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.", rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_refused_event_is_logged_once_with_both_bodies_and_does_not_count_as_recorded()
    {
        using var rig = new PruvoRig(identifier: true);
        // Only one refusal is scripted, so a second post would get the server's normal answer; the
        // single request asserted at the end rules that out.
        rig.Server.Script(AdServerHost.EventPath, Answer.Status(500, "{\"error\":\"db down\"}"));
        var target = Start();
        Assert.True(rig.Sdk.RunUntil(() => target.Idfa == ScriptedAdvertisingIdService.DeviceId));

        Assert.False(rig.Sdk.Await(target.ExecuteImpression(AdUnit.Banner, Ad())));
        // Leaves time for a late retry or a second log line before both are counted.
        rig.Sdk.Step(200);

        var error = Assert.Single(rig.Lines(LogLevel.Error));
        Assert.StartsWith("[pruvo] Impression event failed server-side.\nHttp code:InternalServerError\nMessage:\n{\"error\":\"db down\"}\nPayload: {", error, StringComparison.Ordinal);
        // The logged payload keeps four characters of the identifier followed by an ellipsis, so
        // the full value does not reach the log.
        Assert.Contains("\"tracking_idfa\":\"5f1c…\"", error, StringComparison.Ordinal);
        Assert.Single(rig.Server.To(AdServerHost.EventPath));
    }

    [Fact]
    public void A_server_that_cannot_be_reached_is_a_warning_and_not_recorded()
    {
        using var rig = new PruvoRig();
        // Has to come after the rig, whose constructor points the override at the loopback server,
        // and before Start. Dispose sets the override again for the next test.
        PruvoConfigNode.AddressOverride = OfflineAdServer.Address;
        var target = Start();

        Assert.False(rig.Sdk.Await(target.ExecuteImpression(AdUnit.Banner, Ad())));
        // Only the start is compared: the exception's type name goes on after "System.Net.Http",
        // and its message depends on the platform.
        Assert.Contains(rig.Lines(LogLevel.Warning), l => l.StartsWith("[pruvo] Failed to send impression event.\nException:System.Net.Http\nMessage:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interactive_icon_fails_the_task_and_sends_nothing()
    {
        using var rig = new PruvoRig();
        var target = Start();

        // The call stands outside Assert.Throws on purpose: the exception must be carried by the
        // task, and one thrown directly from the call would fail the test here.
        var task = target.ExecuteImpression(AdUnit.InteractiveIcon, Ad());
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Sdk.Await(task));
        Assert.Equal("adUnit", error.ParamName);
        rig.Sdk.Step(5);
        Assert.Empty(rig.Server.Journal);
    }
}
