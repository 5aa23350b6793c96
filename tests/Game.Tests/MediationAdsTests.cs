using Platform.Mediation;
using Platform.Native;

namespace Game.Tests;

/// <summary>The ad facade on the mediation stand-in: cards, countdowns and native callbacks end to end.</summary>
public class MediationAdsTests
{
    /// <summary>
    /// The script queues load and show outcomes before the SDK starts. The caller owns the returned
    /// host and must dispose it.
    /// </summary>
    static (GameTestHost Host, MediationSdk Sdk) Start(Action<MediationScript>? script = null)
    {
        var t = new GameTestHost();
        FakeRemoteConfig.Bind();
        var sdk = StandInAds.Start(t, script);
        Assert.True(t.RunUntil(() => Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE) && sdk.IsInterstitialReady()));
        return (t, sdk);
    }

    [Theory]
    [InlineData(ShowOutcome.Watched, true)]
    [InlineData(ShowOutcome.ClosedEarly, false)]
    [InlineData(ShowOutcome.Failed, false)]
    public void A_rewarded_video_reports_what_the_player_did(ShowOutcome outcome, bool expected)
    {
        var (t, sdk) = Start(s => s.QueueShows(outcome));
        using var _t = t;
        bool? answer = null;
        int answerThread = -1;
        int mainThread = Environment.CurrentManagedThreadId;
        Ads.ShowRewarded(Ads.AdVariant.RV_COLLECT_X3, ok => { answer = ok; answerThread = Environment.CurrentManagedThreadId; });
        // Showing returns before any outcome is known; the answer arrives only in later frames.
        Assert.Null(answer);
        Assert.Equal("RV_COLLECT_X3", sdk.Journal.Last("ShowRewardedVideo")!.Arguments[0]);
        // The card checks are skipped for a failed show, which need not put a card on screen.
        if (outcome != ShowOutcome.Failed)
        {
            Assert.NotNull(sdk.Card);
            Assert.False(Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3)); // the one video is on screen
        }
        Assert.True(t.RunUntil(() => answer is not null));
        Assert.Equal(expected, answer);
        // The SDK raises its events on the native thread, so this proves the answer was handed
        // over to the main thread before game code ran.
        Assert.Equal(mainThread, answerThread);
        Assert.Null(sdk.Card);
        Assert.True(t.RunUntil(() => Ads.IsRewardedAvailable(Ads.AdVariant.RV_COLLECT_X3))); // the next one loads
        // The counter rises by one for all three outcomes, not only for a video watched to the
        // end.
        Assert.Equal(1, Ads.adsWatched);
    }

    [Fact]
    public void The_rewarded_countdown_runs_on_real_time_while_the_game_is_paused()
    {
        var (t, sdk) = Start();
        using var _t = t;
        // With game time stopped, a countdown that used scaled time would never complete.
        Time.TimeScale = 0f;
        bool? answer = null;
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, ok => answer = ok);
        var card = sdk.Card!;
        Assert.True(card.CanClose);      // a rewarded video may always be left
        Assert.False(card.Completed);
        t.Step(40);                     // 0.67 s of real time: past the 0.5 s countdown
        Assert.True(card.Completed);
        Assert.Equal("Reward earned - close", card.CountdownText);
        Assert.True(card.Close());
        Assert.True(t.RunUntil(() => answer is not null));
        Assert.True(answer);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_then_resets_the_pacing()
    {
        var (t, sdk) = Start();
        using var _t = t;
        // A value other than zero, so that the reset checked below is visible.
        Ads.timeFromLastInterstitial = 60;
        int closed = 0;
        Ads.ShowInterstitial(Ads.AdVariant.I_COLLECT, () => closed++);
        var card = sdk.Card!;
        Assert.Equal(AdFormat.Interstitial, card.Format);
        // Close refuses and returns false while the countdown runs; 40 frames later the same call
        // succeeds.
        Assert.False(card.Close());
        t.Step(40);
        Assert.True(card.Close());
        Assert.True(t.RunUntil(() => closed == 1));
        Assert.Equal((0, 0), (Ads.timeFromLastInterstitial, Ads.interstitialChances));
        Assert.True(t.RunUntil(() => sdk.IsInterstitialReady())); // the next one is loaded
    }

    [Fact]
    public void No_fill_keeps_interstitials_away_and_loads_again_with_growing_waits()
    {
        var (t, sdk) = Start(s => s.QueueInterstitialLoads(LoadOutcome.NoFill, LoadOutcome.NoFill));
        using var _t = t;
        // Two empty loads and the one that filled; Start has already waited for the third.
        Assert.Equal(3, sdk.Journal.Count("LoadInterstitial"));
        Assert.True(Time.RealtimeSinceStartup >= 1.41f + 2f); // waited 2^0.5 s, then 2^1 s
        Assert.True(sdk.IsInterstitialReady());
    }

    [Fact]
    public void Native_callbacks_arrive_off_the_main_thread()
    {
        using var t = new GameTestHost();
        var sdk = new MediationSdk();
        int thread = -1;
        sdk.InitializationCompleted += () => thread = Environment.CurrentManagedThreadId;
        sdk.Init("key");
        // Waits until the posted callback has run; before that, the thread variable could still
        // hold -1.
        NativeThread.Drain(TimeSpan.FromSeconds(5));
        Assert.Equal(NativeThread.ThreadId, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
