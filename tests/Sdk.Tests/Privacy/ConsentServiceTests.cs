/*
 * Checks how the consent service turns configured views into consents, events and errors. Config
 * builds the JSON that pairs kinds with view types, SdkHost starts the service from it, and the
 * scripted views answer through the static ViewScript. Events records what the service raises in
 * one list, so the tests can compare the order across different events. The cases cover a full
 * ask, failing asks, one view for both kinds, consent management and a view that throws.
 */
using System.Text;

namespace Sdk.Tests.Privacy;

public sealed class ConsentServiceTests : IDisposable
{
    const string Legal = "Sdk.Tests.Privacy.LegalTestView";
    const string AdId = "Quarnel.AdvertisingId.AdvertisingIdentifierConsentView";

    /// <summary>
    /// ViewScript is static and outlives a test, while xUnit builds a new instance of this class
    /// for each one. Resetting here and in Dispose keeps one test's script and list of shown views
    /// out of the next.
    /// </summary>
    public ConsentServiceTests() => ViewScript.Reset();

    public void Dispose() => ViewScript.Reset();

    /// <summary>A configuration whose "consent" section pairs kinds with views ("1:Type" is Legal, "2:Type" the identifier; a trailing "!" asks at start).</summary>
    static string Config(params string[] views)
    {
        var list = new StringBuilder();
        foreach (var v in views)
        {
            // For example "1:My.View!" gives auto = true and the parts "1" and "My.View". The mark
            // has to be trimmed before the split, or it would end up in the type name.
            var auto = v.EndsWith('!');
            // The limit of two cuts at the first colon only. An entry without a colon would give
            // one part and fail below on parts[1].
            var parts = v.TrimEnd('!').Split(':', 2);
            if (list.Length > 0) list.Append(',');
            list.Append($"{{\"consentType\":{parts[0]},\"consentViewTypeName\":\"{parts[1]}\",\"askForConsentAutomatically\":{(auto ? "true" : "false")}}}");
        }
        return $"{{\"consent\":{{\"consentTypeViewConfigurations\":[{list}]}}}}";
    }

    /// <summary>
    /// Subscribes in its constructor, so it records only what is raised after it is created. Tests
    /// that use it have configurations without the "!" mark, so no ask has run before the recording
    /// begins.
    /// </summary>
    sealed class Events
    {
        public readonly List<string> Lines = [];

        public Events(IConsentService service)
        {
            service.ConsentStatusChanged += (type, id, status) => Lines.Add($"status {type} {id} {status}");
            service.ConsentChanged += type => Lines.Add($"changed {type}");
            service.AskForConsentFailed += error => Lines.Add($"failed {error}");
        }
    }

    /// <summary>
    /// Follows one ask for both kinds from the state before it, through the event order, to the
    /// state after it. The status events for all views come first and the per-kind events follow,
    /// so a handler of ConsentChanged can already read every new status.
    /// </summary>
    [Fact]
    public void Asking_for_all_shows_the_legal_view_then_the_identifier_view_and_raises_each_consent_then_each_kind()
    {
        ViewScript.Legal = () => ViewScript.Granting(("42vRvlulK96R-F", ConsentStatus.Granted), ("8azxiI501", ConsentStatus.Denied));
        // listed identifier first: legal views still come first
        using var sdk = new SdkHost(Config("2:" + AdId, "1:" + Legal));
        var consent = SdkHost.Consent;
        var events = new Events(consent);

        Assert.False(consent.DidAskForConsent(ConsentType.All));
        // Before any ask the identifier kind already holds one consent with status Unknown. An
        // unknown legal template has no entry, but a lookup by its id also answers Unknown.
        Assert.Equal([new Consent(ConsentType.AdvertisingIdentifier, ConsentStatus.Unknown)], consent.GetConsents(ConsentType.AdvertisingIdentifier));
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus("42vRvlulK96R-F"));
        // GetConsents takes exactly one kind. Both the combined value and None are refused with an
        // empty list and a warning, not with an exception.
        foreach (var mask in new[] { ConsentType.All, ConsentType.None })
            Assert.Empty(consent.GetConsents(mask));
        Assert.True(sdk.Logged("ConsentService GetConsents invalid 'consentType'. GetConsents method does not support 'consentType' parameter in form of bitmask.", LogLevel.Warning));

        var result = sdk.Await(consent.AskForConsentAsync(ConsentType.All));

        Assert.False(result.HasError);
        // Two legal templates from the scripted view plus the single identifier consent.
        Assert.Equal(3, result.Consents!.Count);
        // The identifier consent carries no service identifier, so its status line has two spaces
        // in a row.
        Assert.Equal(
        [
            "status Legal 42vRvlulK96R-F Granted",
            "status Legal 8azxiI501 Denied",
            "status AdvertisingIdentifier  Granted",
            "changed Legal",
            "changed AdvertisingIdentifier",
        ], events.Lines);
        Assert.True(consent.DidAskForConsent(ConsentType.All));
        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus("8azxiI501"));
        Assert.Equal(2, consent.GetConsents(ConsentType.Legal).Count);
        Assert.Equal(ConsentStatus.Granted, Assert.Single(consent.GetConsents(ConsentType.AdvertisingIdentifier)).Status);

        // asking for nothing shows nothing and raises nothing
        events.Lines.Clear();
        var none = sdk.Await(consent.AskForConsentAsync(ConsentType.None));
        Assert.False(none.HasError);
        Assert.Empty(none.Consents!);
        Assert.Empty(events.Lines);
        // The count covers the whole test: the first ask fetched the identifier once, and the ask
        // for None added no second fetch.
        Assert.Equal(1, SdkHost.AdvertisingIdNative.Journal.Count("fetchAdvertisingIdInfo"));
    }

    /// <summary>
    /// Each row holds a case name, the configuration, the kinds to ask for, the error in the
    /// result, the events in the order they are raised, and a text that must be in the log. The
    /// first four rows fail as a whole with one failure event. In the last row the view's own
    /// message goes to the event, the result carries a general one, and the identifier is still
    /// applied.
    /// </summary>
    public static TheoryData<string, string, ConsentType, string, string[], string> FailingAsks => new()
    {
        {
            "no section", "{}", ConsentType.Legal, "Unable to ask for consent. Unsupported consent type.",
            ["failed Unable to ask for consent. Unsupported consent type."],
            "'ConsentConfigNode' is not set up. This is required for ConsentService to work."
        },
        {
            "a kind without a view", Config("1:" + Legal), ConsentType.All, "Unable to ask for consent. Unsupported consent type.",
            ["failed Unable to ask for consent. Unsupported consent type."],
            "ConsentService AskForConsentAsync unable to ask for consent of type 'AdvertisingIdentifier'. Supported consent types are 'Legal'. Configure consent views for missing types in 'ConsentConfigNode'."
        },
        {
            "an unknown view type", Config("1:" + Legal, "2:No.Such.View"), ConsentType.AdvertisingIdentifier, "Unable to ask for consent. Unsupported consent type.",
            ["failed Unable to ask for consent. Unsupported consent type."],
            "ConsentService consent view type 'No.Such.View' not found. Check 'ConsentConfigNode'."
        },
        {
            // the legal view has answered already, yet nothing of this ask is applied
            "a view not covering its kind", Config("1:" + Legal, "2:Sdk.Tests.Privacy.FailingTestView"), ConsentType.All, "Configuration error. Invalid consent type for view.",
            ["failed Configuration error. Invalid consent type for view."],
            "ConsentService AskForConsentAsync 'FailingTestView' does not support consent types 'AdvertisingIdentifier'. Asking for consent type 'AdvertisingIdentifier' failed. Fix configuration in 'ConsentConfigNode'."
        },
        {
            "a view that reports an error", Config("1:Sdk.Tests.Privacy.FailingTestView", "2:" + AdId), ConsentType.All, "Error while showing consents in at least one consent view.",
            ["failed the platform is not reachable", "status AdvertisingIdentifier  Granted", "changed AdvertisingIdentifier"],
            "Result is an error: 'the platform is not reachable'."
        },
    };

    [Theory]
    [MemberData(nameof(FailingAsks))]
    public void A_failing_ask_reports_its_error_and_applies_only_what_answered(string name, string config, ConsentType ask, string error, string[] events, string logged)
    {
        // LegalTestView would grant this template. It makes a partly applied ask visible: if its
        // answer leaked into the service, the Unknown check at the end would fail.
        ViewScript.Legal = () => ViewScript.Granting(("42vRvlulK96R-F", ConsentStatus.Granted));
        using var sdk = new SdkHost(config);
        var consent = SdkHost.Consent;
        var seen = new Events(consent);

        var result = sdk.Await(consent.AskForConsentAsync(ask));

        Assert.Equal(error, result.Error);
        Assert.Equal(events, seen.Lines);
        Assert.True(sdk.Logged(logged), name + ": " + logged);
        // Holds in every row, for different reasons: the legal view was not asked, its answer was
        // discarded, or FailingTestView stood in its place.
        Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus("42vRvlulK96R-F"));
        // Only this row has errors per view. ConsentErrors is keyed by kind and keeps the view's
        // own message, which result.Error replaces with a general text.
        if (name == "a view that reports an error") Assert.Equal("the platform is not reachable", result.ConsentErrors![ConsentType.Legal]);
    }

    [Fact]
    public void One_view_named_for_both_kinds_is_one_entry_shown_once_and_is_not_a_legal_management_view()
    {
        using var sdk = new SdkHost(Config("1:Sdk.Tests.Privacy.BothKindsTestView", "2:Sdk.Tests.Privacy.BothKindsTestView"));
        var consent = SdkHost.Consent;

        // Two configuration entries with the same type name are merged into one view info whose
        // kinds are combined, Legal and AdvertisingIdentifier giving All.
        Assert.Equal(ConsentType.All, Assert.Single(consent.ConsentViewInfos).consentType);
        sdk.Await(consent.AskForConsentAsync(ConsentType.All));
        Assert.Equal([nameof(BothKindsTestView)], ViewScript.Shown);

        // Management needs a view configured for the legal kind alone. A view for both kinds does
        // not qualify, so the call returns an error and the view is not shown again.
        var management = sdk.Await(consent.OpenConsentManagementAsync());
        Assert.Equal("Unable to open consent management: legal consent view is not configured.", management.Error);
        Assert.Single(ViewScript.Shown);
    }

    [Fact]
    public void Management_applies_what_the_legal_view_answers_and_a_later_consent_for_a_template_replaces_the_earlier()
    {
        using var sdk = new SdkHost(Config("1:" + Legal));
        var consent = SdkHost.Consent;
        var events = new Events(consent);
        ViewScript.Legal = () => ViewScript.Granting(("42vRvlulK96R-F", ConsentStatus.Granted));
        sdk.Await(consent.AskForConsentAsync(ConsentType.Legal));
        // The script is called at each show, so replacing it here changes the answer of the
        // management view without a new host.
        ViewScript.Legal = () => ViewScript.Granting(("42vRvlulK96R-F", ConsentStatus.Denied));

        var result = sdk.Await(consent.OpenConsentManagementAsync());

        Assert.False(result.HasError);
        Assert.Equal(ConsentStatus.Denied, consent.GetConsentStatus("42vRvlulK96R-F"));
        // Consents are kept per template: the denial overwrites the grant, so the list still has
        // one entry. Both rounds raise their own pair of events.
        Assert.Single(consent.GetConsents(ConsentType.Legal));
        Assert.Equal(["status Legal 42vRvlulK96R-F Granted", "changed Legal", "status Legal 42vRvlulK96R-F Denied", "changed Legal"], events.Lines);
        Assert.False(consent.DidAskForConsent(ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void A_view_that_throws_fails_a_direct_ask_and_the_automatic_ask_reports_it_instead_of_losing_it()
    {
        using var sdk = new SdkHost(Config("1:Sdk.Tests.Privacy.ThrowingTestView!"));
        var consent = SdkHost.Consent;
        var failures = new List<string>();
        // Subscribed after the host has started the automatic ask. This catches the failure
        // because ThrowingTestView yields before it throws, which leaves the ask pending at this
        // point.
        consent.AskForConsentFailed += failures.Add;

        Assert.True(sdk.RunUntil(() => consent.AutomaticAsk.IsCompleted));
        // The automatic ask has no caller to catch its exception, so the service turns it into a
        // failure event and an error log, and the task itself ends normally.
        Assert.True(consent.AutomaticAsk.IsCompletedSuccessfully);
        Assert.Equal(["the consent bridge crashed"], failures);
        Assert.True(sdk.Logged("ConsentService AskForConsentAutomatically failed: System.InvalidOperationException: the consent bridge crashed", LogLevel.Error));

        var direct = consent.AskForConsentAsync(ConsentType.Legal);
        // Waits for completion without awaiting the task, so the exception can be read from the
        // faulted task instead of being thrown here.
        Assert.True(sdk.RunUntil(() => direct.IsCompleted));
        Assert.Equal("the consent bridge crashed", Assert.IsType<InvalidOperationException>(direct.Exception!.InnerException).Message);
        // Still the one failure of the automatic ask. A direct ask hands the exception to its
        // caller and does not raise AskForConsentFailed as well.
        Assert.Single(failures);
        // Having asked counts even if the view crashed, so this flag says nothing about whether an
        // answer exists.
        Assert.True(consent.DidAskForConsent(ConsentType.Legal));
    }
}
