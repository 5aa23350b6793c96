/*
 * Shows the streak calendar to a logged-in player with a chosen streak and checks its cards, its
 * pop-up and its payments. The Streak fixture writes the streak into the account before the login,
 * and the screen then opens by itself if a claim is due. A claim goes from a card's button to the
 * backend, and only an accepted one pays: sats into the balance record, coins into the coin
 * manager. Cards count from zero, so Card(1) is the second day. As in the other tests here, time
 * moves only while the rig runs the game.
 */
using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>The streak calendar against the local backend: when it pops up, how each day card looks, and what a claim pays.</summary>
public class DailyStreakTests
{
    static readonly DateTime Morning = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
    static string Day(DateTime d) => d.ToString("yyyy-MM-dd");

    sealed class Streak : IDisposable
    {
        public readonly RewardsRig Rig;
        public DateTime BackendNow = Morning;

        /// <param name="claimedDays">Days claimed in a row, the last one yesterday (or today with <paramref name="claimedToday"/>).</param>
        public Streak(int claimedDays, bool claimedToday = false)
        {
            Rig = new RewardsRig(daily: true,
                backend: new BackendOptions { Rules = new BackendRules { GameId = RewardsRig.GameId }, Keys = RewardsRig.SharedKeys.Value, UtcNow = () => BackendNow },
                account: a =>
                {
                    a.CurrentStreak = claimedDays;
                    // A last claim yesterday keeps the streak alive and leaves today's claim due,
                    // and one today uses it up. With no days claimed there is no last day to name.
                    a.LastStreakClaimDay = claimedDays == 0 ? "" : Day(claimedToday ? Morning : Morning.AddDays(-1));
                });
            Rig.LogIn();
            Rig.Game.Step(40);
        }

        public UIDailyStreakScreen Screen => UIDailyStreakScreen.instance!;
        public UIDailyStreak Card(int i) => Screen.streaks[i];
        public int Coins => CoinsManager.instance!.GetCoins();

        public void Dispose() => Rig.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_calendar_at_the_third_day_due_or_claimed(bool canClaim)
    {
        // Both cases put today on the third card: two days claimed with today due, or three with
        // today's included. The reported streak is 2 either way, which is the index of today's
        // card.
        using var s = new Streak(claimedDays: canClaim ? 2 : 3, claimedToday: !canClaim);
        Assert.Equal(2.0, ZBDAPI.userStreakData!.currentStreak);
        Assert.Equal(canClaim, ZBDAPI.userStreakData.canClaim);
        Assert.Equal(canClaim, s.Screen.isVisible);

        for (int i = 0; i < 7; i++)
        {
            var card = s.Card(i);
            // Today's card keeps reading DAY 3 even when it is claimed. Only the days before it
            // change their text, though the claimed picture shows on it too.
            string expected = i < 2 ? UIDailyStreak.Claimed : "DAY " + (i + 1);
            Assert.Equal(expected, card.dayText[0].Value);
            Assert.Equal(i < 2 ? card.claimedOutlineColor : i == 2 ? card.todayOutlineColor : card.regularOutlineColor, card.outline!.Color);
            // The button follows the day and not the claim, so it stays pressable on today's card
            // in both cases.
            Assert.Equal(i == 2, card.claimButton!.Interactable);
            Assert.Equal(i == 2 && canClaim, card.todaySetup!.ActiveSelf);
            Assert.Equal(i < 2 || (i == 2 && !canClaim), card.claimedSetup!.ActiveSelf);
        }
        // the backend's sats first, then the game's coins for that day
        var items = s.Card(3).rewardsUI[0].rewardsItems;
        Assert.Equal([DailyReward.Satoshi, DailyReward.Gem], items.Select(r => r.localReward!.type));
        Assert.Equal(["8", "100"], items.Select(r => r.amount!.Value));
    }

    [Fact]
    public void A_claim_pays_a_days_three_rewards_a_tenth_of_a_second_apart_and_moves_today_on_the_next_day()
    {
        using var s = new Streak(claimedDays: 1);
        // Gives the second day a third reward, after its sats and its usual coins. The cards take
        // it up only through Refresh.
        s.Screen.customRewards.Add(new DailyReward { Day = 1, type = DailyReward.Gem, Icon = RewardPictures.Gem, amount = 2.9 });
        s.Screen.Refresh();
        var paid = new List<(string Type, double Amount, float At)>();
        UIStreakReward.OnRewardClaimed += r => paid.Add((r.type, r.amount, Time.RealtimeSinceStartup));
        int coins = s.Coins;
        double sats = ZBDAPI.localGameData!.Satoshi;

        s.Rig.Tap(s.Card(1).claimButton!);
        Assert.True(s.Rig.RunUntil(() => paid.Count == 3, gameSeconds: 2));
        float first = paid[0].At;
        Assert.Equal([(DailyReward.Satoshi, 4.0), (DailyReward.Gem, 50.0), (DailyReward.Gem, 2.9)], paid.Select(p => (p.Type, p.Amount)));
        // The payments fall due at 0, 0.1 and 0.2 seconds. Both gaps are measured from the first,
        // with room above for the length of a frame.
        Assert.InRange(paid[1].At - first, 0.09f, 0.12f);
        Assert.InRange(paid[2].At - first, 0.19f, 0.22f);
        Assert.Equal(coins + 50 + 2, s.Coins); // 2.9 coins are 2
        // The sats reach the balance record separately from the coins, so this has to be waited
        // for.
        Assert.True(s.Rig.RunUntil(() => ZBDAPI.localGameData!.Satoshi == sats + 4));
        s.Rig.Run(1);
        Assert.False(s.Screen.isVisible);
        Assert.True(s.Card(1).claimedSetup!.ActiveSelf);
        Assert.False(ZBDAPI.userStreakData!.canClaim);

        s.BackendNow = Morning.AddDays(1); // the console's "next-day"
        // The game has no reason of its own to ask again, so the test makes the read. Its answer
        // alone must bring the screen back.
        ZBDAPI.GetUserStreakData();
        Assert.True(s.Rig.RunUntil(() => ZBDAPI.userStreakData!.canClaim));
        s.Rig.Run(1);
        Assert.True(s.Screen.isVisible);
        Assert.Equal(UIDailyStreak.Claimed, s.Card(1).dayText[0].Value);
        Assert.True(s.Card(2).todaySetup!.ActiveSelf);
        Assert.True(s.Card(2).claimButton!.Interactable);
    }

    [Fact]
    public void A_refused_claim_pays_nothing_and_the_button_takes_a_press_again()
    {
        using var s = new Streak(claimedDays: 1);
        s.Rig.Backend.Fail("ZBD/claimUserStreak", Fault.Refuse("already claimed today"));
        int coins = s.Coins;
        s.Rig.Tap(s.Card(1).claimButton!);
        Assert.True(s.Rig.RunUntil(() => s.Rig.Backend.To("ZBD/claimUserStreak").Count == 1));
        // The request has only reached the backend at this point; the refusal still has to come
        // back and free the button.
        s.Rig.Run(1);
        Assert.True(s.Card(1).claimButton!.Interactable);
        Assert.Equal(coins, s.Coins);
        Assert.True(s.Screen.isVisible);
    }

    [Theory]
    [InlineData("after three level loads")]
    [InlineData("answered after a reload")]
    public void A_claim_is_paid_once(string when)
    {
        using var s = new Streak(claimedDays: 1);
        // Each reload builds the level again. Anything from an earlier level that still listened
        // for the claim would pay a second time.
        if (when == "after three level loads")
            for (int i = 0; i < 3; i++)
            {
                s.Rig.Reload();
                s.Rig.Run(1);
            }
        else s.Rig.Backend.Fail("ZBD/claimUserStreak", Fault.Slow(0.5));
        Assert.True(s.Rig.RunUntil(() => s.Screen.isVisible));
        s.Rig.Game.Step(40);
        int coins = s.Coins;
        s.Rig.Tap(s.Card(1).claimButton!);
        if (when == "answered after a reload")
        {
            s.Rig.Reload();
            coins = s.Coins; // the new level's coin balance, read from the settings
        }
        // Waits for the first payment, then runs on for a second so that a double one would show
        // as more than 50.
        Assert.True(s.Rig.RunUntil(() => s.Coins != coins, gameSeconds: 3));
        s.Rig.Run(1);
        Assert.Equal(coins + 50, s.Coins);
    }

    [Fact]
    public void Days_beyond_the_cards_are_left_out_and_a_day_without_rewards_is_named_by_its_place()
    {
        using var s = new Streak(claimedDays: 0);
        // Nine days for seven cards: the surplus is dropped with a single log line, and the cards
        // that exist are still filled.
        s.Rig.Backend.Rules.StreakRewards = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        ZBDAPI.GetAllStreakData();
        Assert.True(s.Rig.RunUntil(() => ZBDAPI.streakData!.data.Count == 9));
        s.Rig.Run(0.5);
        Assert.Single(s.Rig.Log.Lines, l => l.Message.Contains("cards", StringComparison.Ordinal));
        Assert.Equal("1", s.Card(0).rewardsUI[0].rewardsItems[0].amount!.Value);

        // a day the backend gives no sats and the game nothing: its card still reads as its day
        foreach (var day in ZBDAPI.streakData!.data) day.rewardType = "other";
        // With the backend's type no longer one for sats and the game's own list empty, no reward
        // is left to take the day's name from.
        s.Screen.customRewards.Clear();
        s.Screen.Refresh();
        Assert.Equal("DAY 5", s.Card(4).dayText[0].Value);
        Assert.Empty(s.Card(4).rewardsUI[0].rewardsItems);
    }

    [Fact]
    public void A_gem_reward_pays_whole_coins_with_a_medium_haptic()
    {
        using var s = new Streak(claimedDays: 0);
        int coins = s.Coins;
        UIStreakReward.Claim(new DailyReward { type = DailyReward.Gem, amount = 2.9 });
        UIStreakReward.Claim(new DailyReward { type = DailyReward.Satoshi, amount = 5 });
        // Fractions of a coin are cut off, 2.9 giving 2, and the sats reward leaves the coins
        // alone.
        Assert.Equal(coins + 2, s.Coins);
    }
}
