/*
 * Checks which analytics events the ad tracker sends for displays, fills, failures and phones, and
 * with which parameters. Start grants the analytics consent through a scripted legal view before
 * the tracker is made, and Sent turns the recorded events into text that can be compared whole.
 * Failures take a longer way: a coroutine first asks a connectivity page and then either sends
 * ad_fail or logs a warning, so that test waits for one of the two. The tablet test sets the
 * display's size and density instead.
 */
using Platform.Analytics;
using Platform.Consent;
using Platform.Device;
using Quarnel.Firebase;
using Sdk.Tests.Privacy;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>The ad analytics events through the real analytics adapter, with the analytics consent granted.</summary>
public sealed class AnalyticsTrackerTests
{
    const string Config = "{\"consent\":{\"consentTypeViewConfigurations\":[{\"consentType\":1,\"consentViewTypeName\":\"Sdk.Tests.Privacy.LegalTestView\",\"askForConsentAutomatically\":true}]},"
        + "\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"\"}}";

    static SdkHost Start(Action? before = null)
    {
        // The view's script is static. It is cleared before use and again once the host has been
        // built, so the granted answer does not leak into another test.
        ViewScript.Reset();
        ViewScript.Legal = () => ViewScript.Granting((ConsentTemplate.AnalyticsAndCrashReports, ConsentStatus.Granted));
        var sdk = new SdkHost(Config, SdkHost.WithFirebase, before: before);
        ViewScript.Reset();
        return sdk;
    }

    static AnalyticsTracker Tracker() => new GameObject("AnalyticsTracker").AddComponent<AnalyticsTracker>();

    /// <summary>
    /// Writes an event as name:key=value,key=value, such as "ad_video:ad_location=level_end", so a
    /// changed, missing or reordered parameter fails the comparison.
    /// </summary>
    static string[] Sent(params string[] names) =>
        AnalyticsStandIn.Shared.Events.Where(e => names.Contains(e.Name)).Select(e => e.Name + ":" + string.Join(",", e.Parameters.Select(p => p.Key + "=" + p.Value))).ToArray();

    /// <summary>
    /// Holds the fill and fail events as well, so a display that sent one of them by mistake would
    /// be noticed.
    /// </summary>
    static readonly string[] AdEvents = ["ad", "ad_video", "ad_fill", "ad_fail"];

    [Theory]
    [InlineData(AdType.rewarded, new[] { "ad:ad_type=rewarded,ad_location=level_end", "ad_video:ad_location=level_end" })]
    [InlineData(AdType.interstitial, new[] { "ad:ad_type=interstitial,ad_location=level_end" })]
    [InlineData(AdType.banner, new string[0])]
    public void A_display_sends_ad_and_for_a_rewarded_video_ad_video(AdType type, string[] expected)
    {
        using var sdk = Start();
        Tracker().TrackDisplay(type, "level_end");
        Assert.Equal(expected, Sent(AdEvents));
    }

    [Theory]
    [InlineData(AdType.rewarded, 1)]
    [InlineData(AdType.banner, 0)]
    public void A_fill_sends_ad_fill_except_for_a_banner(AdType type, int sent)
    {
        using var sdk = Start();
        Tracker().TrackFill(type);
        Assert.Equal(sent, Sent("ad_fill").Length);
    }

    /// <summary>
    /// The ways the connectivity question can end: a page answering 200, a page answering 500, a
    /// refused connection, and a plain http address outside the local machine.
    /// </summary>
    public enum Probe { Ok, ServerError, Refused, PlainHttpElsewhere }

    [Theory]
    [InlineData(Probe.Ok, true)]
    [InlineData(Probe.ServerError, false)]
    [InlineData(Probe.Refused, false)]
    [InlineData(Probe.PlainHttpElsewhere, false)]
    public void A_failure_is_sent_only_when_the_connectivity_page_answers(Probe probe, bool sent)
    {
        // The page is opened in all four cases, even when the address points elsewhere, so that
        // its request count can be checked at the end.
        using var page = new LoopbackPage(probe == Probe.ServerError ? 500 : 200);
        var url = probe switch
        {
            Probe.Refused => LoopbackPage.RefusedUrl,
            Probe.PlainHttpElsewhere => "http://connectivity.example.com/generate_204",
            _ => page.Url,
        };
        using var sdk = Start(() => Settings.SetString(AnalyticsTracker.ConnectivityProbeKey, url));
        var tracker = Tracker();
        tracker.StartRoutine(tracker.TrackAdFailCoroutine(AdType.rewarded, "gift_box"));

        // The request runs over real time, so the wait ends on either outcome; waiting for ad_fail
        // alone would hang the failing cases until the limit.
        Assert.True(sdk.RunUntil(() => Sent("ad_fail").Length > 0 || sdk.Logged("No internet connection", LogLevel.Warning)));
        Assert.Equal(sent ? ["ad_fail:ad_type=rewarded,ad_location=gift_box"] : [], Sent("ad_fail"));
        Assert.Equal(!sent, sdk.Logged("No internet connection", LogLevel.Warning));
        // A 500 shows that the page was reached and still does not count as a connection. The
        // other two failing cases never touch it.
        Assert.Equal(probe is Probe.Ok or Probe.ServerError ? 1 : 0, page.Requests);
    }

    [Fact]
    public void The_packaged_probe_is_an_https_page_that_fails_here_and_a_banner_failure_is_not_tracked()
    {
        Assert.StartsWith("https://", AnalyticsTracker.DefaultConnectivityProbe, StringComparison.Ordinal);
        using var sdk = Start();
        Assert.Equal(AnalyticsTracker.DefaultConnectivityProbe, AnalyticsTracker.ConnectivityProbeUrl);
        var tracker = Tracker();
        tracker.TrackAdFail(AdType.banner, "banner");
        // Neither an event nor the warning may appear in these frames: a banner is dropped before
        // the connectivity question matters.
        sdk.Step(3);
        Assert.Empty(Sent("ad_fail"));
        Assert.False(sdk.Logged("No internet connection"));
    }

    /// <summary>
    /// The size is the diagonal in pixels over the density: 1656 by 2208 gives 2760, and 2760 / 400
    /// = 6.9. 1344 by 1792 gives 2240, and 2240 / 320 = 7.0, which already counts as a tablet.
    /// </summary>
    [Theory]
    [InlineData(1656, 2208, 400f, 1)] // 6.9 inches
    [InlineData(1344, 1792, 320f, 0)] // 7.0 inches
    [InlineData(0, 0, 0f, 1)] // the packaged 6.1-inch phone
    public void A_phone_reports_no_tablet_once_per_install_and_a_tablet_nothing(int width, int height, float dpi, int sent)
    {
        using var sdk = Start();
        if (width > 0) DeviceStandIn.SetDisplay(new DisplayMetrics(width, height, dpi, dpi));
        var tracker = Tracker();
        tracker.TrackNoTablet();
        tracker.TrackNoTablet();
        Assert.Equal(sent, Sent("no_tablet").Length);
        // The once key is set only when the event was sent, so a tablet leaves it at 0.
        Assert.Equal(sent, Settings.GetInt(AndroidFirebase.OnceKey("no_tablet"), 0));
    }

    [Fact]
    public void Unreadable_display_metrics_count_as_a_phone()
    {
        using var sdk = Start();
        DeviceStandIn.Shared.Script.FailDisplayMetrics = true;
        // The failure is turned into "not a tablet" and must not escape as an exception.
        Assert.False(AnalyticsTracker.IsTablet());
        Tracker().TrackNoTablet();
        Assert.Single(Sent("no_tablet"));
    }
}
