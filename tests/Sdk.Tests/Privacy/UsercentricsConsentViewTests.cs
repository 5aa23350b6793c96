/*
 * Checks the legal consent view on its own, without the consent service asking for it. Each test
 * scripts the platform through SdkHost.ConsentNative.Script before it calls Show, then awaits the
 * result on the host and reads the platform's journal to see which calls arrived. The tests cover
 * how answers are converted, which thread the caller resumes on, and what happens when a show
 * overlaps another or an answer comes twice.
 */
using Platform.Consent;

namespace Sdk.Tests.Privacy;

/// <summary>The legal consent view over the real consent-platform stand-in, whose answers come from its native thread.</summary>
public sealed class UsercentricsConsentViewTests
{
    // no "consent" section: nothing asks at start, the tests ask the view themselves
    const string Config = "{\"usercentrics\":{\"popupLayout\":1,\"shouldPauseEngine\":false,\"forcePopupDisplay\":true}}";

    /// <summary>
    /// Each row holds a case name, the scripted answer, the start of the expected error and the
    /// expected consents. An empty array means a success without consents, and a missing list in
    /// the answer counts as that too. Null means an error result, which has no list at all.
    /// </summary>
    public static TheoryData<string, ConsentAnswer, string, string[]?> Answers => new()
    {
        { "all", ConsentAnswer.AcceptAll(), "", ["8azxiI501 Granted", "fn3Ujxoa6nyY_v Granted", "42vRvlulK96R-F Granted", "ocv9HNX_g Granted"] },
        { "a denied template", ConsentAnswer.PerTemplate(new Dictionary<string, bool> { ["42vRvlulK96R-F"] = false, ["8azxiI501"] = true }), "", ["8azxiI501 Granted", "42vRvlulK96R-F Denied"] },
        { "an empty list", ConsentAnswer.RawText("{\"consents\":[],\"shouldCollectConsent\":false}"), "", [] },
        { "no list at all", ConsentAnswer.RawText("{\"shouldCollectConsent\":true}"), "", [] },
        { "a failure", ConsentAnswer.Fail("Usercentrics is not initialized"), "Usercentrics is not initialized", null },
        { "malformed JSON", ConsentAnswer.RawText("{\"consents\":[{\"templateId\":"), "The consent platform's answer is not valid JSON", null },
        { "an answer of another shape", ConsentAnswer.RawText("{\"consents\":\"all\",\"shouldCollectConsent\":\"maybe\"}"), "The consent platform's answer is not valid JSON", null },
        { "not an object", ConsentAnswer.RawText("[1,2]"), "The consent platform's answer is not valid JSON", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_platforms_answer_becomes_one_legal_consent_per_template(string name, ConsentAnswer answer, string error, string[]? consents)
    {
        using var sdk = new SdkHost(Config);
        SdkHost.ConsentNative.Script.Queue(answer);

        var result = sdk.Await(new UsercentricsConsentView().Show());

        // Compares only the start, because the message may carry further detail. An empty expected
        // text matches anything, so the HasError check below is what proves a success.
        Assert.StartsWith(error, result.Error, StringComparison.Ordinal);
        Assert.Equal(error.Length > 0, result.HasError);
        // Order matters here: the per-template row lists 42vRvlulK96R-F first in its dictionary,
        // yet 8azxiI501 is expected first. Templates the answer does not mention are absent, not
        // denied.
        Assert.Equal(consents, result.Consents?.Select(c => $"{c.ServiceIdentifier} {c.Status}").ToArray());
        Assert.All(result.Consents ?? [], c => Assert.Equal(ConsentType.Legal, c.Type));
        if (name == "malformed JSON") Assert.True(sdk.Logged("AndroidUsercentricsNativeProxy::OnResponseReceived The answer is not valid JSON", LogLevel.Error));
        // the configured layout, pause and force flags reach the platform
        Assert.Equal("showFirstLayerIfNeeded(False, 1, True)", SdkHost.ConsentNative.Journal.Last("showFirstLayerIfNeeded")!.ToString());
    }

    [Fact]
    public void An_answer_arrives_off_the_main_thread_and_completes_the_show_on_it()
    {
        using var sdk = new SdkHost(Config);
        SdkHost.ConsentNative.Script.Queue(ConsentAnswer.AcceptAll());
        int callbackThread = 0;
        bool resumedOnMain = false;
        // The wrapper is needed to observe the thread straight after the await inside the caller's
        // own code; awaiting from the test body would only show the final result.
        async Task<ConsentViewResult> ShowAndLook()
        {
            var r = await new UsercentricsConsentView().Show();
            resumedOnMain = ThreadUtility.IsMainThread;
            callbackThread = global::Platform.Native.NativeThread.ThreadId;
            return r;
        }

        var result = sdk.Await(ShowAndLook());

        Assert.Equal(4, result.Consents!.Count);
        Assert.True(resumedOnMain);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
    }

    [Fact]
    public void A_second_show_while_one_is_pending_answers_empty_at_once_and_a_second_answer_is_ignored()
    {
        using var sdk = new SdkHost(Config);
        var native = SdkHost.ConsentNative;
        // Holding the answer keeps the first show pending for as long as the test needs, so the
        // overlap does not depend on timing.
        native.Script.Hold = true;
        native.Script.AnswerTwice = true;
        native.Script.Queue(ConsentAnswer.DenyAll());
        var view = new UsercentricsConsentView();

        var first = view.Show();
        // Uses the same view instance on purpose, since it is the instance that is busy. The
        // refusal is a completed, empty result without an error; only the log tells it from a real
        // empty answer.
        var second = view.ShowLegalConsentManagement();

        Assert.True(second.IsCompletedSuccessfully);
        var busy = sdk.Await(second);
        Assert.False(busy.HasError);
        Assert.Empty(busy.Consents!);
        Assert.True(sdk.Logged("UsercentricsConsentView is unable to show consent management view, this instance is already busy showing another view.", LogLevel.Error));
        // Gives stray work time to run, so the next check shows that the refused call did not
        // complete the first one.
        sdk.Settle();
        Assert.False(first.IsCompleted);

        // Hold is cleared before the release, and only then can the first show finish.
        native.Script.Hold = false;
        native.ReleaseHeld();
        var result = sdk.Await(first);
        // Gives the duplicate answer time to arrive after the task has completed. Handling it as a
        // second completion would surface here.
        sdk.Settle();
        Assert.All(result.Consents!, c => Assert.Equal(ConsentStatus.Denied, c.Status));
        Assert.Equal(1, native.Journal.Count("showFirstLayerIfNeeded"));
        Assert.Equal(0, native.Journal.Count("showSecondLayer"));
    }
}
