using Platform.Analytics;
using Platform.Consent;
using Platform.CrashReports;
using Quarnel.Firebase;

namespace Sdk.Tests.Firebase;

/// <summary>Analytics and crash reports over their stand-ins, following the legal consent of the real consent service and platform.</summary>
public sealed class AnalyticsAdapterTests
{
    const string Analytics = ConsentTemplate.AnalyticsAndCrashReports;

    // the legal view only, asked at start; the platform's answer is scripted per test
    const string Config = "{\"consent\":{\"consentTypeViewConfigurations\":[{\"consentType\":1,\"consentViewTypeName\":\"Quarnel.Privacy.UsercentricsConsentView\",\"askForConsentAutomatically\":true}]},"
        + "\"usercentrics\":{\"shouldPauseEngine\":false},\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"\"}}";

    /// <summary>Starts with the analytics consent granted, denied or not answered yet (held by the platform).</summary>
    static SdkHost Start(ConsentStatus status)
    {
        // The script is filled in the before callback because the consent view asks by itself
        // during the start; an answer queued afterwards would come too late.
        var sdk = new SdkHost(Config, SdkHost.WithFirebase, before: () =>
        {
            var script = ConsentPlatform.Shared.Script;
            // Unknown queues an acceptance as well. Hold only keeps it back, so a test that
            // releases it gets a granted consent.
            script.Queue(status == ConsentStatus.Denied ? ConsentAnswer.DenyAll() : ConsentAnswer.AcceptAll());
            script.Hold = status == ConsentStatus.Unknown;
        });
        Assert.True(Core.IsInitialized);
        // An unanswered consent has no change to wait for, so that case just lets the SDK settle.
        if (status != ConsentStatus.Unknown) Assert.True(sdk.RunUntil(() => SdkHost.Consent.GetConsentStatus(Analytics) == status));
        else sdk.Settle();
        return sdk;
    }

    /// <summary>
    /// Looked up at each use, since every test starts its own SDK and a kept reference would belong
    /// to an earlier one.
    /// </summary>
    static IFirebaseService Service => Core.GetService<IFirebaseService>()!;

    /// <summary>
    /// The last column is the stored once mark, set only for an event that went out: a denied once
    /// event leaves 0. The last row has neither event nor warning, because a once event asked
    /// before the answer is kept for later, while a plain event is dropped with a warning.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Granted, false, true, false, 0)]
    [InlineData(ConsentStatus.Granted, true, true, false, 1)]
    [InlineData(ConsentStatus.Denied, false, false, true, 0)]
    [InlineData(ConsentStatus.Denied, true, false, true, 0)]
    [InlineData(ConsentStatus.Unknown, false, false, true, 0)]
    [InlineData(ConsentStatus.Unknown, true, false, false, 0)]
    public void Events_leave_only_while_the_analytics_consent_is_granted(ConsentStatus status, bool once, bool sent, bool warned, int stored)
    {
        using var sdk = Start(status);
        var native = AnalyticsStandIn.Shared;
        Assert.Equal(status == ConsentStatus.Unknown ? null : status == ConsentStatus.Granted, native.Consent);

        if (once) Service.LogEventOnce("no_tablet");
        else Service.LogEvent("no_tablet");

        Assert.Equal(sent, native.Named("no_tablet").Count == 1);
        Assert.Equal(warned, sdk.Logged($"Firebase Consent Status is '{status}'. Won't log Firebase events.", LogLevel.Warning));
        Assert.Equal(stored, Settings.GetInt(AndroidFirebase.OnceKey("no_tablet"), 0));
    }

    [Fact]
    public void A_once_event_asked_before_the_player_answers_goes_out_once_when_the_consent_is_granted()
    {
        using var sdk = Start(ConsentStatus.Unknown);
        var native = AnalyticsStandIn.Shared;
        // Asked twice on purpose: the waiting events must be merged by name, or both would go out
        // at the grant.
        Service.LogEventOnce("no_tablet");
        Service.LogEventOnce("no_tablet");
        Assert.Empty(native.Named("no_tablet"));

        ConsentPlatform.Shared.Script.Hold = false;
        ConsentPlatform.Shared.ReleaseHeld();
        // Waits for at least one event and then settles, so a second copy would have time to
        // arrive before Single counts them.
        Assert.True(sdk.RunUntil(() => native.Named("no_tablet").Count > 0));
        sdk.Settle();

        Assert.Single(native.Named("no_tablet"));
        Assert.Equal(1, Settings.GetInt(AndroidFirebase.OnceKey("no_tablet"), 0));
        Assert.True(native.Consent);
        // The stored mark is now 1, so asking again after the grant adds nothing.
        Service.LogEventOnce("no_tablet");
        Assert.Single(native.Named("no_tablet"));
    }

    /// <summary>
    /// Each row is a parameter name, its value and the bundle kind expected, where a null kind
    /// means the parameter is left out. A null value is not left out: it goes in as a String entry
    /// holding null.
    /// </summary>
    public static TheoryData<string, object?, BundleKind?> Values => new()
    {
        { "absent", null, BundleKind.String },
        { "int", 7, BundleKind.Int },
        { "long", 7L, BundleKind.Long },
        { "float", 1.5f, BundleKind.Float },
        { "double", 1.5, BundleKind.Double },
        { "bool", true, BundleKind.Boolean },
        { "string", "menu", BundleKind.String },
        { "uint", 7u, null },
        { "byte", (byte)7, null },
        { "decimal", 7m, null },
        { "date", new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc), null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_parameter_goes_in_the_bundle_under_its_kind_and_kinds_the_sdk_lacks_are_left_out(string name, object? value, BundleKind? kind)
    {
        using var sdk = Start(ConsentStatus.Granted);
        // The "first" parameter is a fixed neighbour: it shows that a value of an unsupported type
        // removes only itself and that the event is still sent.
        Service.LogEvent("ad_fail", new Dictionary<string, object?> { ["first"] = "x", [name] = value });

        var bundle = Assert.Single(AnalyticsStandIn.Shared.Named("ad_fail")).Bundle!;
        Assert.Equal(new BundleEntry("first", BundleKind.String, "x"), bundle[0]);
        // A left-out value leaves "first" alone in the bundle; otherwise the value is the second
        // entry, in the order of the dictionary.
        if (kind is null) Assert.Single(bundle);
        else Assert.Equal(new BundleEntry(name, kind.Value, value), bundle[1]);
    }

    [Fact]
    public void The_session_time_out_goes_over_in_milliseconds_and_the_app_instance_id_comes_back()
    {
        using var sdk = Start(ConsentStatus.Granted);
        ((FirebaseService)Service).SetSessionTimeoutDuration(1800);
        // The service takes seconds: 1800 × 1000 = 1,800,000 milliseconds.
        Assert.Equal(1800000L, AnalyticsStandIn.Shared.SessionTimeoutMilliseconds);
        // The id is an empty text until it arrives over later frames, so the test waits for a
        // length above zero.
        Assert.True(sdk.RunUntil(() => Service.AppInstanceId.Length > 0));
        Assert.Equal(AnalyticsStandIn.AppInstanceId, Service.AppInstanceId);
    }

    [Fact]
    public void Crash_collection_waits_for_the_consent_then_follows_each_legal_change_and_writes_only_while_on()
    {
        using var sdk = Start(ConsentStatus.Unknown);
        var crash = CrashReportsStandIn.Shared;
        var reports = Core.GetService<IFirebaseCrashlyticsService>()!;
        // Null means that collection was switched neither on nor off: before the player answers,
        // the adapter leaves the setting alone.
        Assert.Null(crash.CollectionEnabled);
        reports.SetCustomKey("zovrek", "1.58.1 IS");
        Assert.False(File.Exists(CrashReportsStandIn.ReportPath));

        ConsentPlatform.Shared.Script.Hold = false;
        ConsentPlatform.Shared.ReleaseHeld();
        Assert.True(sdk.RunUntil(() => crash.CollectionEnabled == true));
        reports.LogMessage("level 3 loaded");
        var written = File.ReadAllText(CrashReportsStandIn.ReportPath);
        // The key was set before the consent, when no report file existed, and still appears here,
        // so values set early are kept until collection starts.
        Assert.Contains("key zovrek = 1.58.1 IS", written, StringComparison.Ordinal);
        Assert.Contains("message level 3 loaded", written, StringComparison.Ordinal);

        // Denies the analytics template by name; opening the consent management on the next line
        // takes this queued answer.
        ConsentPlatform.Shared.Script.Queue(ConsentAnswer.PerTemplate(new Dictionary<string, bool> { [Analytics] = false }));
        sdk.Await(SdkHost.Consent.OpenConsentManagementAsync());
        // Checked without running further frames, so the change must have reached the crash
        // reports by the time the awaited call ends.
        Assert.False(crash.CollectionEnabled);
        reports.LogException(new InvalidOperationException("after the player said no"));
        Assert.DoesNotContain("after the player said no", File.ReadAllText(CrashReportsStandIn.ReportPath), StringComparison.Ordinal);
        Assert.Single(crash.Exceptions);
    }
}
