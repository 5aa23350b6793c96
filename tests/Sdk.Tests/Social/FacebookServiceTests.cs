/*
 * Checks when the social SDK is initialized and what the service sends to it, with the consent and
 * identifier services running beside it. The service waits for an identifier status, from an ask
 * or from its own fetch, then initializes the SDK, sets the switches from the consents, sends
 * queued events and raises SdkInitialized. Tests choose the path through the host they start:
 * nothing asked, asked at start, legal only, or a scripted legal view. They then step the host and
 * read the SDK's journal, events and switches.
 */
using Platform.Consent;
using Platform.Social;
using Quarnel.Facebook;
using Sdk.Tests.Attribution;
using Sdk.Tests.Privacy;
using HttpMethod = Quarnel.Facebook.HttpMethod;

namespace Sdk.Tests.Social;

/// <summary>The social SDK service over its stand-in, started by the real consent and advertising-identifier services.</summary>
public sealed class FacebookServiceTests
{
    static SocialSdk Native => SocialSdk.Shared;
    static FacebookService Service => Core.GetService<FacebookService>()!;

    /// <summary>
    /// Configures the legal view alone, asked at start. Nobody asks for the identifier, so the
    /// service has to fetch it itself.
    /// </summary>
    const string LegalOnly = "{\"consent\":{\"consentTypeViewConfigurations\":[{\"consentType\":1,\"consentViewTypeName\":\"Quarnel.Privacy.UsercentricsConsentView\",\"askForConsentAutomatically\":true}]},"
        + "\"usercentrics\":{\"shouldPauseEngine\":false},\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"\"},\"facebook\":{\"appId\":\"123\",\"clientToken\":\"token\"}}";

    /// <summary>
    /// Uses LegalTestView for the legal kind, so a test can change the legal answer through
    /// ViewScript while the host is running.
    /// </summary>
    const string TestLegalView = "{\"consent\":{\"consentTypeViewConfigurations\":["
        + "{\"consentType\":1,\"consentViewTypeName\":\"Sdk.Tests.Privacy.LegalTestView\",\"askForConsentAutomatically\":true},"
        + "{\"consentType\":2,\"consentViewTypeName\":\"Quarnel.AdvertisingId.AdvertisingIdentifierConsentView\",\"askForConsentAutomatically\":true}]},"
        + "\"servicesFacade\":{\"remoteConfigHandlerTypeName\":\"\"},\"facebook\":{\"appId\":\"123\",\"clientToken\":\"token\"}}";

    /// <summary>
    /// Lets a held legal answer through. Hold is cleared first, as elsewhere in these tests, and
    /// then the waiting answer is released.
    /// </summary>
    static void Release()
    {
        ConsentPlatform.Shared.Script.Hold = false;
        ConsentPlatform.Shared.ReleaseHeld();
    }

    /// <summary>Started before anything was asked: the game asks later, through <see cref="Ask"/>.</summary>
    static SdkHost StartUnasked() => AttributionHost.Start(acceptAll: true, config: AttributionHost.Config(askAtStart: false));

    static Task<ConsentViewResult> Ask() => SdkHost.Consent.AskForConsentAsync(ConsentType.All);

    [Fact]
    public void The_sdk_waits_for_the_advertising_identifier_status_then_sends_queued_events_in_order_before_it_reports_ready()
    {
        using var sdk = StartUnasked();
        // Nothing has been asked yet, so these three calls are logged as a warning and queued.
        // LogLevelEvent(4) later arrives as "fb_mobile_level_achieved" with "fb_level" = 4.
        Service.LogEvent("first");
        Service.LogEvent("second", 2f, new Dictionary<string, object?> { ["level"] = 3 });
        Service.LogLevelEvent(4);
        sdk.Step(10);
        Assert.Equal(0, Native.Journal.Count("Init"));
        Assert.False(Service.IsSdkInitialized);
        Assert.True(sdk.Logged("FacebookService :: LogEvent :: " + FacebookService.NotInitializedWarning, LogLevel.Warning));

        string[]? sentBeforeReady = null;
        int ready = 0;
        // Takes the snapshot inside the handler, because a check after the wait could not tell
        // whether the queue was sent before or after the ready event. It has to be attached before
        // Ask, which sets off the start.
        Service.SdkInitialized += () => { ready++; sentBeforeReady = Native.Events.Select(e => e.Name).ToArray(); };
        var asked = Ask();
        Assert.True(sdk.RunUntil(() => ready > 0));
        Assert.True(asked.IsCompleted);
        sdk.Settle();

        Assert.Equal(1, Native.Journal.Count("Init"));
        Assert.Equal(["first", "second", "fb_mobile_level_achieved"], sentBeforeReady!);
        Assert.Equal(2f, Native.Events[1].ValueToSum);
        Assert.Equal(4, Native.Events[2].Parameters["fb_level"]);
        // Reduces the journal to two methods, which shows that ActivateApp comes before the first
        // event and that the queue goes out once.
        var order = Native.Journal.Entries.Select(e => e.Method).Where(m => m is "ActivateApp" or "LogAppEvent").ToList();
        Assert.Equal(["ActivateApp", "LogAppEvent", "LogAppEvent", "LogAppEvent"], order);
        Assert.Equal("en_US", Native.Locale);
        Assert.Equal(1, ready);

        // later events go straight out
        Service.LogEvent("third");
        Assert.Equal("third", Native.Events[^1].Name);
    }

    [Fact]
    public void While_the_legal_dialog_is_up_and_the_identifier_not_asked_the_service_fetches_it_itself_a_frame_after_start()
    {
        // With null the legal dialog is left unanswered and its answer is held back until Release
        // is called.
        using var sdk = AttributionHost.Start(acceptAll: null);
        Assert.True(SdkHost.Consent.DidAskForConsent(ConsentType.Legal));
        Assert.False(SdkHost.Consent.DidAskForConsent(ConsentType.AdvertisingIdentifier));
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        // The consent service has not asked for the identifier, so this single fetch is the
        // service's own.
        Assert.Equal(1, SdkHost.AdvertisingIdNative.Journal.Count("fetchAdvertisingIdInfo"));
        // the legal consent is not known yet: automatic app events stay off until it is
        Assert.False(Native.AutoLogAppEventsEnabled);
        Release();
        Assert.True(sdk.RunUntil(() => Native.AutoLogAppEventsEnabled == true));
    }

    [Fact]
    public void After_a_failed_ask_the_service_fetches_the_advertising_identifier_itself_and_starts()
    {
        // The legal view is asked during start-up, so its failure has to be queued in the before
        // callback; after the constructor it would be too late.
        using var sdk = new SdkHost(LegalOnly, AttributionHost.Services, before: () => ConsentPlatform.Shared.Script.Queue(ConsentAnswer.Fail("the platform is down")));
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        Assert.True(sdk.Logged("FacebookService :: ConsentFailed :: ", LogLevel.Info));
        // the identifier's status change may start the SDK before the fetch's own continuation has run on the pool
        Assert.True(sdk.RunUntil(() => sdk.Logged("FacebookService :: FetchAdvertisingId :: After GetAdvertisingIdInfoAsync", LogLevel.Info)));
        // Both the status change and the end of the fetch can start the SDK, yet Init must run
        // only once.
        Assert.Equal(1, Native.Journal.Count("Init"));
        // Tracking follows the identifier's status and not the legal consent, so it is on even
        // though the legal ask failed.
        Assert.True(Native.AdvertiserTrackingEnabled);
    }

    /// <summary>
    /// With true, automatic events and tracking are on and the data-processing options are an empty
    /// list. With false, both are off and the options stay null.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consents_set_the_three_switches_at_start(bool accept)
    {
        using var sdk = AttributionHost.Start(acceptAll: accept);
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        sdk.Settle();
        Assert.Equal(accept, Native.AutoLogAppEventsEnabled);
        Assert.Equal(accept, Native.AdvertiserTrackingEnabled);
        // a denial leaves the data-processing options as they were
        Assert.Equal(accept ? [] : null, Native.DataProcessingOptions);
        Assert.True(sdk.Logged($"FacebookService :: SetLegalConsent :: {(accept ? "Granted" : "Denied")}", LogLevel.Info));
    }

    [Fact]
    public void Only_a_change_of_exactly_the_legal_kind_reaches_the_switches_after_start()
    {
        // This class has no reset around each test, so the shared script is cleared here and again
        // at the end. The answer must be set before the host is built, because the automatic ask
        // reads it during start-up.
        ViewScript.Reset();
        ViewScript.Legal = () => ViewScript.Granting((FacebookService.LegalConsentTemplateId, ConsentStatus.Granted));
        using var sdk = new SdkHost(TestLegalView, AttributionHost.Services);
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        sdk.Settle();
        Assert.True(Native.AutoLogAppEventsEnabled);

        // a change reported for both kinds at once is not the legal kind
        ViewScript.Legal = () => new ConsentViewResult([new Consent(ConsentType.All, FacebookService.LegalConsentTemplateId, ConsentStatus.Denied)]);
        sdk.Await(SdkHost.Consent.OpenConsentManagementAsync());
        // The template and the denial are the same as in the next step and only the kind differs,
        // so the unchanged switch shows that the kind decides.
        Assert.True(Native.AutoLogAppEventsEnabled);

        ViewScript.Legal = () => ViewScript.Granting((FacebookService.LegalConsentTemplateId, ConsentStatus.Denied));
        sdk.Await(SdkHost.Consent.OpenConsentManagementAsync());
        Assert.False(Native.AutoLogAppEventsEnabled);
        ViewScript.Reset();
    }

    [Fact]
    public void Calls_before_start_are_dropped_without_a_callback_and_after_start_answer_with_the_scripted_result()
    {
        using var sdk = StartUnasked();
        int answered = 0;
        Service.Invite("Park with me", _ => answered++);
        // Unlike events, purchases and invites made before the start are not kept for later; the
        // check after the start confirms it for the purchase.
        Service.LogPurchase(1.99f, "EUR");
        sdk.Step(5);
        Assert.True(sdk.Logged("FacebookService :: Invite :: " + FacebookService.NotInitializedWarning, LogLevel.Warning));
        Assert.Equal(0, Native.Journal.Count("AppRequest"));
        Assert.Equal(0, answered);

        // The task is not awaited, since the test waits for the SDK to be ready, which depends on
        // the identifier status the ask provides.
        Ask();
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        Assert.DoesNotContain(Native.Events, e => e.Name == SocialSdk.PurchaseEventName); // purchases are not queued

        IInviteResult? invite = null;
        ILoginResult? login = null;
        // Only one result is queued. The invite is called first and takes it, so the login finds
        // nothing scripted and gets the offline error. Swapping the two calls would swap the
        // outcomes.
        Native.Script.Queue(SocialResult.Success("{\"request\":\"42\"}") with { RequestId = "42", Recipients = ["friend"] });
        Service.Invite("Park with me", r => invite = r);
        Service.FacebookLogin([FacebookLoginPermissions.PublicProfile], r => login = r);
        Assert.True(sdk.RunUntil(() => invite is not null && login is not null));
        Assert.Equal("42", invite!.RequestId);
        Assert.Equal(SocialScript.OfflineError, login!.Error);
        Assert.False(login.IsLoggedIn);
        Assert.Equal("AppRequest(Park with me)", Native.Journal.Last("AppRequest")!.ToString());
    }

    /// <summary>
    /// True lets the service notice the running SDK through a consent change, false through its
    /// next LogEvent call. Either way it must catch up exactly once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Started_by_another_caller_the_service_catches_up_at_its_next_call_or_consent_change(bool byConsentChange)
    {
        using var sdk = StartUnasked();
        int ready = 0;
        Service.SdkInitialized += () => ready++;
        Service.LogEvent("queued");
        // the game's start-up initializes the SDK itself, without callbacks
        Native.Init("123", "token", true, false, true, false, true, "en_US", null, null);
        Assert.True(sdk.RunUntil(() => Native.IsInitialized));
        sdk.Step(3);
        // The SDK is running, but Init was given no callbacks, so the service does not know yet:
        // no ready event has been raised and the switch has not been set.
        Assert.Equal(0, ready);
        Assert.Null(Native.AutoLogAppEventsEnabled);

        if (byConsentChange) Ask();
        else Service.LogEvent("direct");
        Assert.True(sdk.RunUntil(() => ready > 0));
        sdk.Settle();

        Assert.Equal(1, ready);
        Assert.NotNull(Native.AutoLogAppEventsEnabled);
        var names = Native.Events.Select(e => e.Name).ToArray();
        // The queue is sent before the call that triggered the catch-up, so "queued" comes ahead
        // of "direct".
        Assert.Equal(byConsentChange ? ["queued"] : ["queued", "direct"], names);
        Service.LogEvent("later");
        // An explicit start after the catch-up changes nothing. The single Init in the journal is
        // the one this test made itself.
        Service.InitializeSdk();
        Assert.Equal(1, ready);
        Assert.Equal(1, Native.Journal.Count("Init"));
    }

    [Fact]
    public void With_only_the_legal_view_asked_the_service_fetches_the_identifier_a_frame_after_its_start()
    {
        // Same configuration as the failed ask above, but the legal answer succeeds. The service
        // must still fetch the identifier, this time without logging a consent failure.
        using var sdk = new SdkHost(LegalOnly, AttributionHost.Services, before: () => ConsentPlatform.Shared.Script.Queue(ConsentAnswer.AcceptAll()));
        Assert.False(SdkHost.Consent.DidAskForConsent(ConsentType.AdvertisingIdentifier));
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        Assert.Equal(1, SdkHost.AdvertisingIdNative.Journal.Count("fetchAdvertisingIdInfo"));
        Assert.True(Native.AdvertiserTrackingEnabled);
        Assert.False(sdk.Logged("FacebookService :: ConsentFailed"));
    }

    [Fact]
    public void Graph_calls_and_shares_reach_the_sdk_with_their_forms_and_empty_share_texts()
    {
        using var sdk = AttributionHost.Start(acceptAll: true);
        Assert.True(sdk.RunUntil(() => Service.IsSdkInitialized));
        // All three callbacks add to this one list, so its count shows when every call has
        // answered.
        var results = new List<IResult>();
        var form = new WebForm();
        form.AddField("score", 12);
        Service.GraphApiCall("/me/scores", HttpMethod.Post, form, results.Add);
        Service.GraphApiCall("/me", HttpMethod.Get, results.Add);
        Service.ShareLink(new Uri("https://truckpark-game.com/share"), results.Add);
        Assert.True(sdk.RunUntil(() => results.Count == 3));

        // The Post call with a form and the Get call without one use different overloads, and the
        // journal shows that each keeps its own method and form arguments.
        Assert.Equal(["API(/me/scores, 1, 1)", "API(/me, 0, 0)"], Native.Journal.Entries.Where(e => e.Method == "API").Select(e => e.ToString()));
        // The caller passes only the address; the service fills the remaining three texts with
        // blanks.
        Assert.Equal("ShareLink(https://truckpark-game.com/share, , , )", Native.Journal.Last("ShareLink")!.ToString());
        Assert.All(results, r => Assert.Equal(SocialScript.OfflineError, r.Error));
        // Index 2 is the share result because the answers arrive in the order of the calls.
        // Nothing was scripted, so all three carry the offline error.
        Assert.StartsWith("ShareResult: Error=" + SocialScript.OfflineError, results[2].ToString(), StringComparison.Ordinal);
    }
}
