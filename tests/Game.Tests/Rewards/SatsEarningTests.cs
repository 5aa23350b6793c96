/*
 * Follows sats from play to the backend's request log: coins to reward claims, ad impressions to
 * revenue reports, a watched bonus video to its claim, and the gift box to its video. The coin
 * tests use a plain RewardsRig with a SATSCPayout in the scene, while the ad tests use SatsRig,
 * whose script decides whether a video loads, how it ends and what it earns. Most assertions count
 * requests by path, so tests run on for a second or two before counting, to let a surplus request
 * show itself. The trigger test needs neither backend nor ads and runs on a bare GameTestHost.
 */
using Platform.Mediation;

namespace Game.Tests.Rewards;

/// <summary>Earning sats in a level: the coin payout, the revenue reports, the bonus offer and the gift box, against the fake backend.</summary>
public class SatsEarningTests
{
    /// <summary>
    /// Makes a new cab on each call. The coin count is static on CollectableCollection, so a second
    /// collector carries on where the first stopped.
    /// </summary>
    static CollectableCollection Collector()
    {
        var cab = new GameObject("Cab") { Tag = "Player" };
        return cab.AddComponent<CollectableCollection>();
    }

    /// <summary>Picks up coins the way the cab's trigger does.</summary>
    static void Collect(CollectableCollection collector, int coins)
    {
        // A new coin for each pickup, handed straight to OnTriggerEnter, so no physics step is
        // needed.
        for (int i = 0; i < coins; i++)
        {
            var coin = new GameObject("Coin") { Tag = "Collectable" };
            var box = coin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            collector.OnTriggerEnter(box);
        }
    }

    [Fact]
    public void Every_15th_coin_claims_one_reward_across_a_restart_and_level_loads()
    {
        using var rig = new RewardsRig(scene: (_, _) => new GameObject(nameof(SATSCPayout)).AddComponent<SATSCPayout>());
        rig.LogIn();
        Collect(Collector(), 14);
        rig.Run(1);
        Assert.Empty(rig.Backend.To("ZBD/getReward"));
        Assert.Equal(14, CollectableCollection.PersistentCoinCount);
        // A fresh collector takes the fifteenth coin: 14 + 1 reaches the threshold, and the count
        // is back at 0 before the claim has reached the backend.
        Collect(Collector(), 1);
        Assert.Equal(0, CollectableCollection.PersistentCoinCount);
        Assert.True(rig.RunUntil(() => rig.Backend.To("ZBD/getReward").Count == 1));

        // Seven coins must outlive a relaunch and three level loads, so that eight more make 15
        // and bring the second claim.
        Collect(Collector(), 7);
        rig.Game.Relaunch();
        rig.LogIn();
        Assert.Equal(7, CollectableCollection.PersistentCoinCount);
        for (int i = 0; i < 3; i++) rig.Reload();
        Collect(Collector(), 8);
        Assert.True(rig.RunUntil(() => rig.Backend.To("ZBD/getReward").Count == 2));
        // Time for a duplicate claim to arrive before the requests are counted again.
        rig.Run(2);
        Assert.Equal(2, rig.Backend.To("ZBD/getReward").Count);
        Assert.Equal(0, CollectableCollection.PersistentCoinCount);
    }

    [Fact]
    public void A_payout_that_never_reached_the_backend_gives_its_coins_back_and_the_next_coin_claims_once()
    {
        using var rig = new RewardsRig(scene: (_, _) => new GameObject(nameof(SATSCPayout)).AddComponent<SATSCPayout>(), attemptSeconds: 0.5);
        rig.LogIn();
        // Logging in needs the real address, so it is swapped only afterwards and kept here for
        // the second half of the test.
        var online = ZBDAPI.baseUrl;
        ZBDAPI.baseUrl = "http://127.0.0.1:1"; // nothing listens there
        Collect(Collector(), 15);
        Assert.Equal(0, CollectableCollection.PersistentCoinCount);
        // The count falls to 0 when the claim starts and returns to 15 once the claim is given up.
        // Until then those coins are in neither the count nor the backend's log.
        Assert.True(rig.RunUntil(() => CollectableCollection.PersistentCoinCount == 15, 40, 30), "the coins of the lost claim never came back");
        Assert.Empty(rig.Backend.To("ZBD/getReward"));

        ZBDAPI.baseUrl = online;
        // The returned 15 plus this coin make 16, which yields a single claim and leaves 0, not a
        // remainder of 1.
        Collect(Collector(), 1);
        Assert.True(rig.RunUntil(() => rig.Backend.To("ZBD/getReward").Count == 1));
        rig.Run(2);
        Assert.Single(rig.Backend.To("ZBD/getReward"));
        Assert.Equal(0, CollectableCollection.PersistentCoinCount);
    }

    public enum Shown { Interstitial, Rewarded, Banner }

    /// <summary>
    /// A draw of 0.05 expects addToPiggy to be true and a draw of 0.1 expects false. Rows with null
    /// revenue expect no report at all, so their flag is never compared.
    /// </summary>
    [Theory]
    [InlineData(Shown.Interstitial, 0.012, 0.05f, true)]
    [InlineData(Shown.Interstitial, null, 0.05f, false)]
    [InlineData(Shown.Rewarded, 0.021, 0.1f, false)]
    [InlineData(Shown.Rewarded, null, 0.1f, false)]
    [InlineData(Shown.Banner, 0.0008, 0.05f, true)]
    [InlineData(Shown.Banner, null, 0.05f, false)]
    public void Each_impression_logs_its_ad_info_and_reports_its_revenue_when_it_has_one(Shown shown, double? revenue, float draw, bool piggy)
    {
        using var s = new SatsRig(script =>
        {
            script.InterstitialRevenue = script.RewardedRevenue = script.BannerRevenue = revenue;
            script.DefaultShow = ShowOutcome.Watched;
        });
        s.Rig.LogIn();
        // Fixes the draw that decides addToPiggy, which makes the flag predictable for each row.
        ZBDAPI.piggyDraw = () => draw;
        // The level loads come before the show so that a listener added again by each level would
        // turn up as extra log lines or reports.
        for (int i = 0; i < 3; i++) s.Rig.Reload();
        var (head, show) = shown switch
        {
            Shown.Interstitial => (AdRevenueListener.InterstitialHead, (Action)(() =>
            {
                s.Sdk.LoadInterstitial();
                Assert.True(s.Rig.Game.RunUntil(s.Sdk.IsInterstitialReady));
                s.Sdk.ShowInterstitial("I_COLLECT");
            })),
            Shown.Rewarded => (AdRevenueListener.RewardedHead, (Action)(() =>
            {
                // No load call here, unlike the other two kinds: the rewarded video becomes
                // available without the test asking for it.
                Assert.True(s.Rig.Game.RunUntil(s.Sdk.IsRewardedVideoAvailable));
                s.Sdk.ShowRewardedVideo("RV_REVIVE");
            })),
            _ => (AdRevenueListener.BannerHead, (Action)(() =>
            {
                s.Sdk.LoadBanner();
                s.Rig.Game.Settle();
                s.Sdk.DisplayBanner();
                // The click must not count as another impression; a second line with the banner's
                // head would fail the Single check below.
                s.Sdk.ClickBanner();
            })),
        };
        show();
        Assert.True(s.Rig.RunUntil(() => s.Rig.Log.Lines.Any(l => l.Message.StartsWith(head + "\n", StringComparison.Ordinal))), "no revenue line");
        var line = s.Rig.Log.Lines.Where(l => l.Message.StartsWith(head, StringComparison.Ordinal)).ToArray();
        Assert.Single(line);
        // Formatted in the current culture, as the log line is. Without revenue only the label is
        // looked for.
        Assert.Contains("Revenue = " + (revenue?.ToString(System.Globalization.CultureInfo.CurrentCulture) ?? ""), line[0].Message);
        // The ad stays up for 2 s and is then closed, so reports sent during the show and after
        // the close are both in before counting. A show without a card has nothing to close.
        s.Rig.Run(2);
        s.Sdk.Card?.Close();
        s.Rig.Run(1);
        var reports = s.Backend.To("ZBD/watchedAd");
        if (revenue is null)
        {
            Assert.Empty(reports);
            return;
        }
        var data = Assert.Single(reports).Data!;
        Assert.Equal(revenue.Value, (double)data["adRevenue"]!, 9);
        Assert.Equal(piggy, (bool)data["addToPiggy"]!);
    }

    /// <summary>
    /// Runs the offer through three states: no video yet, a video closed early, and a video watched
    /// to its end.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the network reports the reward after the close
    public void The_bonus_offer_waits_for_a_video_and_a_watched_one_claims_the_bonus_with_its_revenue(bool rewardAfterClose)
    {
        using var s = new SatsRig(script =>
        {
            // Holds the load open, so a video exists only when SetRewardedAvailability says so and
            // the button's locked state can be watched for as long as needed.
            script.DefaultRewardedLoad = LoadOutcome.Hold;
            if (rewardAfterClose) script.RewardAfterClose = TimeSpan.FromMilliseconds(60);
        });
        s.Rig.LogIn();
        var screen = UISatsRV.instance!;
        var accept = screen.acceptButton!;
        s.Tap(SatsEarningLayout.BonusButtonName);
        Assert.True(screen.isVisible);
        Assert.False(accept.Interactable);
        s.Rig.Run(3);
        Assert.False(accept.Interactable);
        s.Sdk.SetRewardedAvailability(true);
        Assert.True(s.Rig.Game.RunUntil(() => accept.Interactable, 3), "the fill was never noticed");

        // closed early: the offer stays and asks again
        s.Sdk.Script.QueueShows(ShowOutcome.ClosedEarly);
        s.Rig.Tap(accept);
        // The early close uses up the video, so the button locks again until availability is
        // reported a second time.
        Assert.True(s.Rig.Game.RunUntil(() => s.Sdk.Card is null && !accept.Interactable));
        Assert.True(screen.isVisible);
        s.Rig.Run(2);
        Assert.Empty(s.Backend.To("ZBD/getGameRVReward"));
        s.Sdk.SetRewardedAvailability(true);
        Assert.True(s.Rig.Game.RunUntil(() => accept.Interactable, 3));

        // Read after the abandoned video, so the difference measured below belongs to the watched
        // one alone.
        double before = ZBDAPI.localGameData!.Satoshi;
        s.Sdk.Script.QueueShows(ShowOutcome.Watched);
        s.Rig.Tap(accept);
        // frames paced to the wall clock: a late reward comes on the native thread's clock
        var until = DateTime.UtcNow.AddSeconds(10);
        while (s.Backend.To("ZBD/getGameRVReward").Count == 0 && DateTime.UtcNow < until)
        {
            s.Rig.Game.Step();
            Thread.Sleep(16);
        }
        double revenue = s.Sdk.Script.RewardedRevenue!.Value;
        // The backend pays a fixed bonus plus the ad's revenue converted by SatsPerRevenueDollar.
        double gain = s.Backend.Rules.RewardedVideoBonus + revenue * s.Backend.Rules.SatsPerRevenueDollar;
        Assert.True(s.Rig.RunUntil(() => ZBDAPI.localGameData!.Satoshi == before + gain, 30), "the bonus never reached the counter");
        var claim = Assert.Single(s.Backend.To("ZBD/getGameRVReward")).Data!;
        Assert.Equal(revenue, (double)claim["adRevenue"]!, 6);
        // The same video produces two requests, the bonus claim and the ordinary revenue report,
        // and both carry its revenue.
        Assert.Equal(revenue, (double)Assert.Single(s.Backend.To("ZBD/watchedAd")).Data!["adRevenue"]!, 9);
        // The remembered revenue is back at 0 once the claim has gone through.
        Assert.Equal(0f, ZBDAPI.lastAdRevenue);
        s.Rig.Run(1);
        Assert.False(screen.isVisible);
    }

    public enum Video { Watched, Cancelled, Unavailable }

    /// <summary>
    /// Each way a video can end is paired with a clock that was running or already stopped, because
    /// the box must restore what it found and not simply start the clock.
    /// </summary>
    [Theory]
    [InlineData(Video.Watched, true)]
    [InlineData(Video.Watched, false)]
    [InlineData(Video.Cancelled, true)]
    [InlineData(Video.Cancelled, false)]
    [InlineData(Video.Unavailable, true)]
    [InlineData(Video.Unavailable, false)]
    public void The_gift_box_plays_its_video_and_only_the_revenue_report_brings_sats(Video video, bool clockRan)
    {
        using var s = new SatsRig(script =>
        {
            if (video == Video.Unavailable) script.DefaultRewardedLoad = LoadOutcome.NoFill;
            script.DefaultShow = video == Video.Watched ? ShowOutcome.Watched : ShowOutcome.ClosedEarly;
        });
        s.Rig.LogIn();
        var player = new GameObject("Player").AddComponent<PlayerReferences>();
        s.Rig.Game.Step();
        player.countDown = clockRan;
        var box = UISATGiftBox.instance!;
        box.Show();
        Assert.False(player.countDown);
        if (video != Video.Unavailable) Assert.True(s.Rig.Game.RunUntil(s.Sdk.IsRewardedVideoAvailable));
        // Requests from login and start-up are already in the list, so only those after this index
        // belong to the box.
        int before = s.SatsRequests().Length;

        s.Tap("OpenButton");
        // The result is left unchecked on purpose: with no fill a card never appears, and the wait
        // just runs out.
        s.Rig.Game.RunUntil(() => s.Sdk.Card is not null, 2);
        Assert.True(s.Rig.Game.RunUntil(() => s.Sdk.Card is null, 5));
        s.Rig.Run(2);
        Assert.Equal(video != Video.Watched, box.isVisible);
        // Only a watched video closes the box and gives the clock back. After a cancelled or
        // missing video the box stays open and the clock stays stopped.
        Assert.Equal(video == Video.Watched && clockRan, player.countDown);
        var sent = s.SatsRequests().Skip(before).ToArray();
        // A watched video sends its revenue report and no bonus claim; the other endings send
        // nothing.
        Assert.Equal(video == Video.Watched ? new[] { "ZBD/watchedAd" } : [], sent);

        // the close button still leaves without a video, and the clock goes on as it was
        if (!box.isVisible) return;
        s.Tap("Close");
        Assert.False(box.isVisible);
        Assert.Equal(clockRan, player.countDown);
    }

    [Fact]
    public void The_gift_box_trigger_opens_the_box_once_and_only_for_the_player()
    {
        using var t = new GameTestHost();
        var panel = new GameObject("GiftBoxPanel");
        var holder = new GameObject(nameof(UISATGiftBox));
        // Kept inactive until panel is assigned, so the component wakes with its panel in place.
        holder.SetActive(false);
        var box = holder.AddComponent<UISATGiftBox>();
        box.panel = panel;
        holder.SetActive(true);
        var trigger = new GameObject("GiftBox").AddComponent<GiftBoxTrigger>();
        Assert.Same(trigger, GiftBoxTrigger.Instance);
        // The tag and Rigidbody sit on the root while the returned collider is on its child, so
        // the trigger can't go by the collider's own tag.
        Collider Body(string tag)
        {
            var body = new GameObject("Vehicle") { Tag = tag };
            body.AddComponent<Rigidbody>();
            // the vehicle's collider sits on an untagged child, as the truck's does
            return new GameObject("Body", body.Transform).AddComponent<BoxCollider>();
        }

        // Traffic goes first to show that a wrong body neither opens the box nor uses up its one
        // opening.
        trigger.OnTriggerEnter(Body("Traffic"));
        Assert.False(box.isVisible);
        trigger.OnTriggerEnter(Body("Player"));
        Assert.True(box.isVisible);
        // Closes the box so that the player's second entry has something to reopen; it must stay
        // closed.
        box.HideInstant();
        trigger.OnTriggerEnter(Body("Player"));
        Assert.False(box.isVisible);
    }
}
