using Platform.Mediation;

namespace Platform.Tests;

public class MediationSdkTests
{
    /// <summary>
    /// Returns an SDK that has finished start-up and has its first rewarded video loaded.
    /// Interstitials and banners still have to be asked for.
    /// </summary>
    static MediationSdk Started(TestHost t, Action<MediationScript>? script = null)
    {
        var sdk = new MediationSdk();
        sdk.Script.AdSeconds = 0.5f;
        // Runs after the default length, so a test can override it, and before Init, so queued
        // outcomes are in place when loading begins.
        script?.Invoke(sdk.Script);
        sdk.Init("app-key");
        TestHost.Drain();
        // The first drain delivers the end of initialisation, which sets off the rewarded video's
        // own load. The second delivers that load's answer.
        TestHost.Drain();
        return sdk;
    }

    [Fact]
    public void Start_up_can_be_held_and_nothing_is_ready_before_it()
    {
        using var t = new TestHost();
        var sdk = new MediationSdk();
        sdk.Script.HoldInitialization = true;
        int completed = 0;
        sdk.InitializationCompleted += () => completed++;
        sdk.Init("app-key");
        sdk.LoadInterstitial();
        TestHost.Drain();
        Assert.Equal(0, completed);
        // While initialisation is held, the rewarded video has not begun to load itself, so
        // draining cannot make it available.
        Assert.False(sdk.IsRewardedVideoAvailable());
        sdk.ReleaseInitialization();
        TestHost.Drain();
        TestHost.Drain();
        Assert.Equal(1, completed);
        Assert.True(sdk.IsRewardedVideoAvailable());
        Assert.Equal("app-key", sdk.AppKey);
    }

    [Fact]
    public void A_shown_ad_pays_an_impression_and_a_capped_placement_fails()
    {
        using var t = new TestHost();
        var sdk = Started(t, s => s.RewardedRevenue = 0.05);
        var impressions = new List<ImpressionData>();
        var failures = new List<string>();
        sdk.ImpressionSucceeded += impressions.Add;
        sdk.RewardedShowFailed += failures.Add;

        sdk.Script.Cap("capped");
        sdk.ShowRewardedVideo("capped");
        TestHost.Drain();
        Assert.Single(failures);
        Assert.Null(sdk.Card);

        // The cap holds for one placement only. Another one still shows, and its impression
        // carries the scripted revenue of 0.05.
        sdk.ShowRewardedVideo("RV_REVIVE");
        TestHost.Drain();
        var paid = Assert.Single(impressions);
        Assert.Equal(("rewarded_video", "RV_REVIVE", 0.05), (paid.AdUnit, paid.Placement, paid.Revenue));
        // The impression has already been paid while the card is still open, so it does not wait
        // for the ad to be closed.
        Assert.NotNull(sdk.Card);
    }

    [Fact]
    public void Held_loads_answer_when_released()
    {
        using var t = new TestHost();
        // Queued outcomes are used up one per load: the first load is held, and the second, with
        // the queue empty, is filled.
        var sdk = Started(t, s => s.QueueInterstitialLoads(LoadOutcome.Hold));
        int ready = 0, failed = 0;
        sdk.InterstitialReady += () => ready++;
        sdk.InterstitialLoadFailed += _ => failed++;
        sdk.LoadInterstitial();
        TestHost.Drain();
        Assert.False(sdk.IsInterstitialReady());
        // The outcome given at release decides the answer, so the held load ends as a failure and
        // the counts are 0 ready, 1 failed.
        sdk.ReleaseHeldLoads(LoadOutcome.NoFill);
        TestHost.Drain();
        Assert.Equal((0, 1), (ready, failed));
        sdk.LoadInterstitial();
        TestHost.Drain();
        Assert.Equal(1, ready);
        Assert.True(sdk.IsInterstitialReady());
    }

    [Fact]
    public void The_card_counts_down_in_real_time_and_rewards_only_a_finished_video()
    {
        using var t = new TestHost();
        var sdk = Started(t);
        var events = new List<string>();
        sdk.RewardedRewarded += p => events.Add("rewarded " + p);
        sdk.RewardedClosed += () => events.Add("closed");
        // With game time stopped, the countdown can only finish if it runs on real time.
        Time.TimeScale = 0f;

        sdk.ShowRewardedVideo("early");
        var card = sdk.Card!;
        // The half second left is rounded up to a whole second for display.
        Assert.Equal("Reward in 1 s", card.CountdownText);
        // Ten frames end before the half second is over, so this close gives no reward. The forty
        // frames further down go past it.
        t.Step(10);
        Assert.True(card.Close());
        TestHost.Drain();
        Assert.Equal(["closed"], events);

        TestHost.Drain(); // the next video loads
        sdk.ShowRewardedVideo("full");
        card = sdk.Card!;
        t.Step(40);
        Assert.True(card.Completed);
        card.Close();
        Assert.False(card.Close()); // once only
        TestHost.Drain();
        // The first "closed" belongs to the early video. For the finished one, the reward is
        // reported before the close.
        Assert.Equal(["closed", "rewarded full", "closed"], events);
    }

    [Fact]
    public void The_banner_loads_displays_and_hides()
    {
        using var t = new TestHost();
        // Only the first banner load is scripted to find nothing. The second falls back to the
        // default and succeeds, giving one of each count.
        var sdk = Started(t, s => s.QueueBannerLoads(LoadOutcome.NoFill));
        int loaded = 0, failed = 0;
        sdk.BannerLoaded += () => loaded++;
        sdk.BannerLoadFailed += _ => failed++;
        sdk.LoadBanner();
        TestHost.Drain();
        sdk.LoadBanner();
        TestHost.Drain();
        Assert.Equal((1, 1), (loaded, failed));
        sdk.DisplayBanner();
        Assert.True(sdk.IsBannerVisible);
        sdk.HideBanner();
        Assert.False(sdk.IsBannerVisible);
    }
}

public class AdCardViewTests
{
    [Fact]
    public void The_player_closes_an_interstitial_with_the_button_once_the_countdown_is_over()
    {
        using var t = new TestHost();
        var sdk = new MediationSdk();
        sdk.Script.AdSeconds = 1f;
        sdk.Init("key");
        TestHost.Drain();
        // Unlike a rewarded video, an interstitial is loaded only on request, and the load must be
        // answered before the show.
        sdk.LoadInterstitial();
        TestHost.Drain();
        int closed = 0, clicked = 0;
        sdk.InterstitialClosed += () => closed++;
        sdk.InterstitialClicked += () => clicked++;
        // Puts a canvas of the game in the scene, so the clicks below are tried with another
        // canvas behind the card.
        var behind = new GameObject("GameCanvas").AddComponent<Engine.UI.Canvas>();
        var driver = new Engine.UI.UIDriver(t.Host);

        sdk.ShowInterstitial("I_COLLECT");
        var card = sdk.Card!;
        t.Step();
        var close = card.Transform.Find("Card/Close")!.GameObject;
        // The close button exists from the start but stays inactive until the countdown ends,
        // which is why it can be looked up here and clicked later.
        Assert.False(close.ActiveSelf);
        Assert.Equal("1", card.Transform.Find("Card/Countdown")!.GameObject.GetComponent<Engine.UI.Text>()!.Value);

        driver.Click(card.Transform.Find("Card")!.GameObject); // a tap on the ad itself
        t.Step(60);
        Assert.True(close.ActiveSelf);
        driver.Click(close);
        TestHost.Drain();
        // The single click is the tap on the ad. Pressing the close button adds none.
        Assert.Equal((1, 1), (closed, clicked));
        // The closed event has already come. The card is expected to be gone only after a further
        // frame.
        t.Step();
        Assert.False(card.IsAlive());
        Assert.Null(sdk.Card);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_finished_countdown_reads_close_and_closes_the_card_without_counting_a_click(bool rewarded)
    {
        using var t = new TestHost();
        var sdk = new MediationSdk();
        sdk.Script.AdSeconds = 1f;
        sdk.Init("key");
        TestHost.Drain();
        sdk.LoadInterstitial(); // a rewarded video loads itself after start-up
        TestHost.Drain();
        int clicked = 0;
        // Both kinds feed one counter, so a click reported under the wrong kind would be caught as
        // well.
        sdk.InterstitialClicked += () => clicked++;
        sdk.RewardedClicked += () => clicked++;
        new GameObject("GameCanvas").AddComponent<Engine.UI.Canvas>();
        var driver = new Engine.UI.UIDriver(t.Host);

        if (rewarded) sdk.ShowRewardedVideo("RV_REVIVE"); else sdk.ShowInterstitial("I_RETRY");
        var card = sdk.Card!;
        t.Step(70);
        var countdown = card.Transform.Find("Card/Countdown")!.GameObject;
        // Only the end of the text is compared, and its case differs: "close" for the rewarded
        // card, "Close" for the interstitial.
        Assert.EndsWith(rewarded ? "close" : "Close", countdown.GetComponent<Engine.UI.Text>()!.Value);
        driver.Click(countdown);
        TestHost.Drain();
        t.Step();
        Assert.False(card.IsAlive());
        Assert.Null(sdk.Card);
        Assert.Equal(0, clicked);
    }
    /// <summary>
    /// Keeps the pause calls in order, so a missing, repeated or reversed call shows up in the
    /// list.
    /// </summary>
    sealed class PauseWatcher : Behaviour
    {
        public readonly List<bool> Seen = [];
        public override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void The_game_behind_a_full_screen_ad_is_paused_until_the_card_closes()
    {
        using var t = new TestHost();
        var sdk = new MediationSdk();
        sdk.Script.AdSeconds = 1f;
        sdk.Init("key");
        TestHost.Drain();
        sdk.LoadInterstitial();
        TestHost.Drain();
        var watcher = new GameObject("Game").AddComponent<PauseWatcher>();
        Time.TimeScale = 0.5f; // the game's own slow motion comes back as it was
        t.Step();

        sdk.ShowInterstitial("I_RETRY");
        var card = sdk.Card!;
        // There is no step or drain since the show, so the pause must reach the game inside the
        // call itself.
        Assert.Equal([true], watcher.Seen);
        float gameTime = Time.TimeSinceStart;
        // Twice the length of the one-second ad, enough for the countdown to finish while game
        // time has to stand still.
        t.Step(120);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, Time.TimeSinceStart); // nothing plays on under the card
        Assert.True(card.Completed); // the card's own countdown runs on real time

        Assert.True(card.Close());
        // Closing resumes the game inside the call too, and restores the earlier time scale of 0.5
        // instead of setting it to 1.
        Assert.Equal([true, false], watcher.Seen);
        Assert.Equal(0.5f, Time.TimeScale);
        t.Step(2);
        Assert.True(Time.TimeSinceStart > gameTime);
    }
}
