using System.Numerics;
using Platform.Analytics;
using Platform.CrashReports;
using Platform.Mediation;
using Platform.Native;
using Platform.RemoteConfig;
using Sdk.Tests.Mirelund;
using Vaskor.Mirelund;

namespace Sdk.Tests.Tester;

/// <summary>The tester overlay over the real SDK, adapters and stand-ins: the remote switch that makes it, and its buttons pressed with the mouse.</summary>
public sealed class TesterPanelTests
{
    /// <summary>
    /// The value is compared exactly: "TRUE" makes the overlay and "true" does not. In the last row
    /// a later fetch brings "TRUE", but the decision has already been taken.
    /// </summary>
    [Theory]
    [InlineData("TRUE", null, false, true)]
    [InlineData(null, "TRUE", false, true)]    // the list's value when the remote has none
    [InlineData("true", null, false, false)]
    [InlineData("TRUE", null, true, false)]    // only the first load decides: it failed
    public void The_overlay_is_made_when_the_first_remote_load_says_so(string? remote, string? list, bool firstFails, bool made)
    {
        var values = new Dictionary<string, string>();
        if (remote is not null) values["TESTER_GUI_ON"] = remote;
        // The failure has to be scripted in before, which runs ahead of the services, or the first
        // fetch could already have succeeded.
        using var sdk = ZovrekHost.Start(list: list is null ? null : [("TESTER_GUI_ON", list)], remote: values,
            before: () => { if (firstFails) RemoteConfigStandIn.Shared.Script.FailNextFetches(1); });
        ZovrekHost.SettleServices(sdk);
        Zovrek.StartZovrek();
        // Settle delivers only answers already posted, so the fetch must have been made before it
        // is called.
        Assert.True(sdk.RunUntil(() => RemoteConfigStandIn.Shared.Journal.Count("Fetch") >= 1));
        sdk.Settle();
        if (firstFails)
        {
            Core.GetService<Quarnel.Firebase.IFirebaseRemoteConfigService>()!.FetchRemoteConfig();
            // Waiting for the value proves that the second load arrived, so a missing overlay is
            // not just a late one.
            Assert.True(sdk.RunUntil(() => Zovrek.GetRemoteParameter("TESTER_GUI_ON") == "TRUE"));
        }
        sdk.Settle();
        Assert.Equal(made, GameObject.Find("Zovrek/TesterGUI") is not null);
        if (made) Assert.True(TesterGUI.Instance!.Hidden);
    }

    /// <summary>A press and release of the button at (x·W, y·H), W·0.2 by H·0.1, as a tester's tap.</summary>
    static void Press(SdkHost sdk, float x, float y)
    {
        // The pointer aims at the button's middle, half of 0.2 and 0.1 further on: Press(0.8, 0.3)
        // lands at 0.9 of the width and 0.35 of the height.
        var size = World.Current.ScreenSize;
        var input = sdk.Host.Input;
        input.SetPointer(new Vector2((x + 0.1f) * size.X, (y + 0.05f) * size.Y));
        // The pointer arrives a frame before the button goes down, and the release gets its own
        // frame, so two presses in a row stay separate clicks.
        sdk.Step();
        input.SetButton(0, true);
        sdk.Step(2);
        input.SetButton(0, false);
        sdk.Step();
    }

    [Fact]
    public void Each_button_does_what_its_caption_says_and_a_press_stays_the_panel_s()
    {
        using var sdk = ZovrekHost.Start(remote: new Dictionary<string, string> { ["TESTER_GUI_ON"] = "TRUE" }, before: () =>
        {
            MediationSdk.Shared.Script.AdSeconds = 0.2f;
            // One outcome for the rewarded video and one for the interstitial, in the order the
            // buttons are pressed below.
            MediationSdk.Shared.Script.QueueShows(ShowOutcome.Watched, ShowOutcome.Watched);
        });
        ZovrekHost.SettleServices(sdk);
        Zovrek.StartZovrek();
        var m = MediationSdk.Shared;
        // Both ads must be loaded as well as the panel made, because the first two buttons show
        // them at once.
        Assert.True(sdk.RunUntil(() => TesterGUI.Instance is not null && m.IsRewardedVideoAvailable() && m.IsInterstitialReady()));
        var gui = TesterGUI.Instance!;
        var crashes = new List<(Thread Thread, Exception Crash)>();
        // The handler is static and outlives the test body; disposing the host sets it back to
        // null.
        AndroidCrash.UncaughtExceptionHandler = (t, e) => crashes.Add((t, e)); // instead of ending the test run

        // the game below: a full-screen button that must not hear the panel's presses
        var canvas = new GameObject("Game").AddComponent<Canvas>();
        var back = new GameObject("Below", canvas.Transform).AddComponent<RectTransform>();
        back.Stretch();
        back.GameObject.AddComponent<Image>();
        int below = 0;
        back.GameObject.AddComponent<Button>().OnClick.AddListener(() => below++);

        // Opens the panel directly, since the unlocking drag is not under test here.
        gui.ShowTesterGUI();
        sdk.Step();

        Press(sdk, 0f, 0f); // Show Video
        Assert.Equal("DefaultRewardedVideo", m.Journal.Last("ShowRewardedVideo")!.Arguments[0]);
        // Waiting for the card to go as well as for the event means no ad is on screen when the
        // next button is pressed.
        Assert.True(sdk.RunUntil(() => m.Card is null && sdk.Logged("TestZovrek :: VideoSuccessEvent")));
        Assert.True(sdk.Logged("TestZovrek :: VideoDisplayEvent"));

        Press(sdk, 0.2f, 0f); // Show Interstitial
        Assert.Equal("DefaultRewardedVideo", m.Journal.Last("ShowInterstitial")!.Arguments[0]);
        Assert.True(sdk.RunUntil(() => m.Card is null && sdk.Logged("TestZovrek :: InterstitialCloseEvent")));

        Press(sdk, 0.4f, 0f); // Show Banner
        Assert.True(sdk.RunUntil(() => m.IsBannerVisible && sdk.Logged("TestZovrek :: BannerDisplayEvent")));
        Press(sdk, 0.6f, 0f); // Hide Banner
        Assert.True(sdk.RunUntil(() => !m.IsBannerVisible));

        Press(sdk, 0f, 0.1f); // Firebase Log Event
        // Exactly one event must have been sent, and its values are compared by kind too: 15 has
        // to arrive as an Int, not as text.
        var sent = Assert.Single(AnalyticsStandIn.Shared.Named("testEvent"));
        Assert.Equal([("keyA", BundleKind.Float, (object?)1.0f), ("keyB", BundleKind.String, "val2"), ("keyC", BundleKind.Int, 15)],
            sent.Bundle!.Select(b => (b.Key, b.Kind, b.Value)));

        // Start-up has already fetched, so only the increase counts. There is no wait after the
        // press, so the fetch must be made within its frames.
        int fetches = RemoteConfigStandIn.Shared.Journal.Count("Fetch");
        Press(sdk, 0.2f, 0.1f); // Firebase Fetch RemoteConfig
        Assert.Equal(fetches + 1, RemoteConfigStandIn.Shared.Journal.Count("Fetch"));

        Press(sdk, 0.8f, 0.3f); // Show FPS
        var fps = GameObject.Find("fpsCounter")!.GetComponent<FPSCounter>()!;
        Assert.Equal((0.8f, 0.75f), (fps.x, fps.y));
        Press(sdk, 0.8f, 0.4f); // Hide FPS
        Assert.Null(GameObject.Find("fpsCounter"));

        Press(sdk, 0.8f, 0.1f); // CRASH TEST
        // The crash goes to the handler set above, so the test can go on to check its thread and
        // message.
        var (thread, crash) = Assert.Single(crashes);
        Assert.Same(AndroidCrash.MainLooperThread, thread);
        Assert.Equal("This is a test crash, ignore.", crash.Message);

        Press(sdk, 0f, 0.2f); // IronSource integration test
        Assert.Equal(1, m.Journal.Count("ValidateIntegration"));
        Assert.True(sdk.Logged("Mediation integration check :: App key: truckpark-desktop"));
        Assert.True(sdk.Logged("Mediation integration check :: Rewarded video: "));

        Press(sdk, 0f, 0.3f); // IronSource Testu Suite
        var suite = m.TestSuite!;
        Assert.Contains("Initialized: yes", suite.Lines);
        Assert.Contains("Close", suite.Buttons.Keys);
        // Invokes the suite's own button directly instead of clicking it; the step lets the suite
        // go away before the check.
        suite.Buttons["Close"].OnClick.Invoke();
        sdk.Step();
        Assert.Null(m.TestSuite);

        // The presses so far landed on top of the full-screen game button. The count of 1 below
        // shows that this button does hear clicks, so the zero here means the panel kept them.
        Assert.Equal(0, below);
        Press(sdk, 0.8f, 0f); // Exit Tester Mode
        Assert.True(gui.Hidden);
        Press(sdk, 0.4f, 0.4f);
        Assert.Equal(1, below); // with the panel gone a press reaches the game again
    }

    [Fact]
    public void A_crash_is_written_to_the_report_while_collection_is_on()
    {
        using var sdk = new SdkHost("{}", [typeof(Quarnel.Engine.BehaviourHostService)]);
        var reports = CrashReportsStandIn.Shared;
        reports.setCrashlyticsCollectionEnabled(true);
        reports.ReportCrash(AndroidCrash.MainLooperThread, new JavaException(TesterGUI.TestCrashMessage));
        // The report names the exception by its Java class, and the literal text also pins the
        // wording of TestCrashMessage.
        Assert.Contains("crash java.lang.Exception: This is a test crash, ignore.", File.ReadAllText(CrashReportsStandIn.ReportPath));
    }
}
