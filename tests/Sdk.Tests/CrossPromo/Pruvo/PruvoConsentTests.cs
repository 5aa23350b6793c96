/*
 * Runs PruvoWaterfallSource against the loopback ad server and checks when its queue request
 * leaves and what "idfa" it carries. Each test builds a PruvoRig, scripts the consent and
 * identifier services through their static Live instances, and then calls Start, so the source
 * meets the scripted state while it initializes. From there a test either waits for the query to
 * end and reads the request the server received, or steps the host and asserts that Query is still
 * null. A consent change has to be raised on the consent service after the new status is set on
 * the identifier service.
 */
using Quarnel.AdvertisingId;
using Quarnel.CrossPromo.Pruvo;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>When the source asks the ad server, and with which identifier, as consent and the identifier service allow.</summary>
public sealed class PruvoConsentTests
{
    const string NoConsentService = "[pruvo] Consent Service implementation is not available in project. App might be liable for using IDFA w/o consent.";
    const string NoIdService = "[pruvo] Advertisements service is not available in the project, and the advertising identifier can't be fetched";
    const string NoSupport = "[pruvo] This platform does not support advertising identifier.";
    const string FetchError = "[pruvo] There was an error fetching advertising identifier Google Play services are not available";

    /// <summary>
    /// Single makes this an assertion too: it throws unless exactly one queue request reached the
    /// server. A request without a JSON body or without the key gives null.
    /// </summary>
    static string? SentIdfa(PruvoRig rig) => rig.Server.To(AdServer.AdServerHost.QueuePath).Single().Json?["idfa"]?.ToString();

    // services: "consent+id", "id" or ""; answer: "id", "unsupported", "error"
    public static TheoryData<string, string, ConsentStatus, string, string, int, string> Starts => new()
    {
        { "denied goes at once without the identifier", "consent+id", ConsentStatus.Denied, "id", PruvoWaterfallSource.ZeroGuid, 1, "" },
        { "granted sends the identifier", "consent+id", ConsentStatus.Granted, "id", ScriptedAdvertisingIdService.DeviceId, 2, "" },
        { "granted, no support", "consent+id", ConsentStatus.Granted, "unsupported", PruvoWaterfallSource.ZeroGuid, 2, NoSupport },
        { "granted, an error", "consent+id", ConsentStatus.Granted, "error", PruvoWaterfallSource.ZeroGuid, 2, FetchError },
        { "no consent service: the identifier unasked for", "id", ConsentStatus.Unknown, "id", ScriptedAdvertisingIdService.DeviceId, 1, NoConsentService },
        { "no services at all", "", ConsentStatus.Unknown, "id", PruvoWaterfallSource.ZeroGuid, 0, NoIdService },
    };

    /// <summary>
    /// The counts show how far the source goes: denied stops after one request to the identifier
    /// service and sends the zero GUID, granted makes a second one, and without a consent service a
    /// single request yields the identifier.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void The_status_at_start_decides_the_identifier_sent(string name, string services, ConsentStatus status, string answer, string idfa, int idRequests, string line)
    {
        // The substrings select the services independently: "consent+id" registers both, "id" only
        // the identifier service and "" neither.
        using var rig = new PruvoRig(consent: services.Contains("consent", StringComparison.Ordinal), identifier: services.Contains("id", StringComparison.Ordinal));
        if (services.Contains("id", StringComparison.Ordinal))
        {
            // Live may only be used when this rig registered the service, and it has to be
            // scripted before Start, because the status at start is what is being tested.
            var id = ScriptedAdvertisingIdService.Live;
            id.Status = status;
            // Both failing answers carry an empty identifier. They differ in the support flag and
            // the error text, which lead to different log lines but the same zero GUID.
            id.Answer = answer switch
            {
                "unsupported" => new AdvertisingIdInfo(false, "", ConsentStatus.Unknown, ""),
                "error" => new AdvertisingIdInfo(true, "", ConsentStatus.Unknown, "Google Play services are not available"),
                _ => id.Answer,
            };
        }

        var source = rig.Start();
        rig.FinishQuery(source);

        Assert.True(idfa == SentIdfa(rig), name);
        if (services.Contains("id", StringComparison.Ordinal))
            Assert.Equal(idRequests, ScriptedAdvertisingIdService.Live.Requests);
        // An empty line means the row expects no particular message; it does not claim that the
        // log is empty.
        if (line.Length > 0)
            Assert.Contains(line, rig.Sdk.Log.Lines.Select(l => l.Message));
        // the identifier is never written whole, also not by the server's console
        Assert.DoesNotContain(rig.Sdk.Log.Lines, l => l.Message.Contains(ScriptedAdvertisingIdService.DeviceId, StringComparison.Ordinal));
        Assert.DoesNotContain(rig.ServerLines, l => l.Contains(ScriptedAdvertisingIdService.DeviceId, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_status_waits_for_the_identifier_consent_and_nothing_else()
    {
        using var rig = new PruvoRig(consent: true, identifier: true);
        var id = ScriptedAdvertisingIdService.Live;
        var consent = ScriptedConsentService.Live;
        var source = rig.Start();
        // Gives the source time to start a query wrongly; Query staying null shows that it is
        // waiting rather than slow.
        rig.Sdk.Step(5);
        Assert.Null(source.Query);
        Assert.Equal(1, consent.Listeners);

        // A change of another consent type must not wake the source, even though its listener is
        // called.
        consent.Raise(ConsentType.Legal);
        rig.Sdk.Step(5);
        Assert.Null(source.Query);

        // the player answered, but the identifier's status is still open: keep waiting, listening once
        consent.Raise(ConsentType.AdvertisingIdentifier);
        rig.Sdk.Step(5);
        Assert.Null(source.Query);
        Assert.Equal(1, consent.Listeners);

        // The status comes first, since the source looks at it again when the change is raised. In
        // the other order it would still find the status open and go on waiting.
        id.Status = ConsentStatus.Granted;
        consent.Raise(ConsentType.AdvertisingIdentifier);
        rig.FinishQuery(source);
        // The listener is dropped once the status is settled, so later changes cannot start a
        // second query.
        Assert.Equal(0, consent.Listeners);
        Assert.Equal(ScriptedAdvertisingIdService.DeviceId, SentIdfa(rig));
        Assert.Single(rig.Server.To(AdServer.AdServerHost.QueuePath));
    }

    [Fact]
    public void A_consent_change_after_the_stop_starts_nothing()
    {
        using var rig = new PruvoRig(consent: true, identifier: true);
        var source = rig.Start();
        // Stopping while the source still waits for consent must remove its listener and let go of
        // the controller callback.
        source.Deinitialize();
        Assert.Equal(0, ScriptedConsentService.Live.Listeners);
        Assert.Null(source.GetAdController);

        // This is the same change that starts the query in the test above, so an empty journal can
        // only come from the stop.
        ScriptedAdvertisingIdService.Live.Status = ConsentStatus.Granted;
        ScriptedConsentService.Live.Raise(ConsentType.AdvertisingIdentifier);
        rig.Sdk.Step(30);
        Assert.Null(source.Query);
        Assert.Empty(rig.Server.Journal);
    }

    [Fact]
    public void A_failing_identifier_service_is_logged_and_nothing_is_asked()
    {
        using var rig = new PruvoRig(identifier: true);
        // Set before Start so that the first call already fails. The exception has to end up in
        // the log, not escape from Initialize or the stepping.
        ScriptedAdvertisingIdService.Live.Throws = true;
        var source = rig.Start();
        rig.Sdk.Step(10);

        Assert.Contains("[pruvo] Error fetching Advertising Identifier. the helper is gone", rig.Lines(LogLevel.Error));
        Assert.Null(source.Query);
        Assert.Empty(rig.Server.Journal);
    }
}
