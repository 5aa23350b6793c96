/*
 * Drives the sats counter through its first count, a later gain, a cash-out and a failed read,
 * checking its text, the cash-out panel and the coin burst. Rig starts a game against a local
 * backend with a chosen balance and seeds static fields of UiSatsBalance, which keep the counter's
 * state over level loads. The tests then change the account, through Balance or directly, and step
 * game time until the counter settles. Tests of later changes first wait for doneFirstCount,
 * because the first balance of a run counts up instead of bursting into coins.
 */
using System.Globalization;
using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>The HUD's sats counter on the headless host against the local backend.</summary>
public class SatsBalanceTests
{
    /// <summary>
    /// Seeds the statics before the game starts, so the counter's first frame already sees them. A
    /// null shown leaves lastAmount as it stands, and seenPrompt can only switch promptShown on,
    /// while doneFirstCount is written either way. Rig(12, shown: 10) starts with 10 on the counter
    /// and a backend that answers 12.
    /// </summary>
    static RewardsRig Rig(double balance, float? shown = null, bool seenPrompt = false, bool firstCountDone = false) => new(wallet: true,
        backend: new BackendOptions { Rules = new BackendRules { GameId = RewardsRig.GameId, StartingBalance = balance }, Keys = RewardsRig.SharedKeys.Value },
        beforeStart: () =>
        {
            if (shown is { } s) UiSatsBalance.lastAmount = s;
            if (seenPrompt) UiSatsBalance.promptShown = true;
            UiSatsBalance.doneFirstCount = firstCountDone;
        });

    /// <summary>
    /// Looked up again on every access, so after a Reload it gives the new level's counter and not
    /// one kept from the level before.
    /// </summary>
    static UiSatsBalance Display => GameObject.Find(WalletLayout.CounterName)!.GetComponent<UiSatsBalance>()!;

    static string Counter => Display.text!.Value;

    /// <summary>
    /// The height tells the panel's state: 0 is closed and 76 is fully open.
    /// </summary>
    static float PanelHeight => Display.cashOutDisplay!.SizeDelta.Y;

    /// <summary>Sets the backend's balance and waits for the game to read it.</summary>
    static void Balance(RewardsRig rig, double sats)
    {
        // The account must change before the request goes out, or the answer carries the old
        // balance. The new value must also differ from the one last read, otherwise the wait below
        // is met before any answer arrives.
        rig.Account.Satoshi = sats;
        ZBDAPI.GetGameData();
        Assert.True(rig.RunUntil(() => ZBDAPI.localGameData!.Satoshi == sats));
    }

    [Theory]
    [InlineData("en-US", 10f, "10")]
    [InlineData("de-DE", 10f, "10")]
    [InlineData("de-DE", 10.5f, "10,5")]
    public void The_first_balance_of_a_run_counts_up_then_opens_the_panel_and_shows_the_hint_once(string culture, float stored, string startText)
    {
        // The counter's text follows the current culture, so 10.5 reads "10,5" under de-DE. The
        // finally block puts the old culture back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var rig = Rig(12, shown: stored);
            rig.Game.Step();
            Assert.Equal(startText, Counter);
            Assert.Equal(0f, PanelHeight);
            Assert.True(rig.RunUntil(() => ZBDAPI.localGameData is not null));
            double start = RewardsRig.Now;
            var seen = new List<string> { Counter };
            Assert.True(rig.RunUntil(() =>
            {
                if (seen[^1] != Counter) seen.Add(Counter);
                return UiSatsBalance.doneFirstCount;
            }));
            Assert.InRange(RewardsRig.Now - start, 1.45, 1.6);
            // Replaces the starting text with "10", since a start of 10.5 first shows "10,5".
            // Distinct then drops a second "10" if the count passes through it, so the rows share
            // one expected list.
            Assert.Equal(["10", "11", "12"], seen.Skip(1).Prepend("10").Distinct());
            Assert.Equal("12", Counter);
            Assert.Equal(12f, UiSatsBalance.lastAmount);

            Assert.True(rig.RunUntil(() => Display.cashOutPrompt!.ActiveSelf, gameSeconds: 1));
            Assert.Equal(76f, PanelHeight, 0.01f);
            Assert.True(Display.bigButton!.Interactable);
            Assert.True(UiSatsBalance.promptShown);
            Assert.True(UiSatsBalance.doneFirstCount);
            Assert.True(rig.RunUntil(() => !Display.cashOutPrompt!.ActiveSelf, gameSeconds: 5));
            // Measured from the first balance: 1.5 s of counting, 0.5 s until the hint, then about
            // 4 s of hint, so 5.9 to 6.3 s in all.
            Assert.InRange(RewardsRig.Now - start, 1.5 + 0.5 + 3.9, 1.5 + 0.5 + 4.3);

            // a new level shows the hint no more
            rig.Reload();
            rig.Run(3);
            Assert.False(Display.cashOutPrompt!.ActiveSelf);
            Assert.Equal("12", Counter);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// A burst has one coin per sat up to 50. A gain of 3 lands fully, 12 + 3 = 15, while a gain of
    /// 120 stops at 12 + 50 = 62 until the refresh brings 132.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "15")]
    [InlineData(120, 50, "62")]
    public void A_later_gain_flies_in_as_coins_adding_one_each_and_the_refresh_catches_up(int gain, int coins, string afterCoins)
    {
        using var rig = Rig(12, shown: 12, seenPrompt: true);
        rig.LogIn();
        Assert.True(rig.RunUntil(() => UiSatsBalance.doneFirstCount));
        var burst = Display.particles!;
        int arrivedBefore = burst.Arrived;

        Balance(rig, 12 + gain);
        double start = RewardsRig.Now;
        Assert.Equal(coins, burst.Bursts[0].Count);
        // lastAmount takes the whole new balance as soon as it is read, ahead of the coins still
        // in flight.
        Assert.Equal(12f + gain, UiSatsBalance.lastAmount);
        var seen = new List<string> { Counter };
        Assert.True(rig.RunUntil(() =>
        {
            if (seen[^1] != Counter) seen.Add(Counter);
            return burst.Arrived - arrivedBefore == coins;
        }, gameSeconds: 3));
        Assert.Equal(afterCoins, Counter);
        // up as the coins land, a whole sat at a time
        var values = seen.Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(values.Order(), values);
        Assert.True(values.Count > 2);

        // 1.5 s after the burst, and 0.5 s more, the panel refresh shows the whole balance
        Assert.True(rig.RunUntil(() => Counter == (12 + gain).ToString(CultureInfo.InvariantCulture), gameSeconds: 3));
        // With a gain of 3 the coins have already brought the counter to its end value, so the
        // refresh can be timed only when the burst was capped.
        if (gain > coins) Assert.InRange(RewardsRig.Now - start, 1.9, 2.2);
    }

    /// <summary>
    /// Halves go to the even neighbour: 4.5 shows "4" and stays closed, 5.5 shows "6" and opens.
    /// </summary>
    [Theory]
    [InlineData(3.0, "3", false)]
    [InlineData(4.5, "4", false)]
    [InlineData(5.5, "6", true)]
    public void The_panel_opens_from_five_sats_rounded_halves_to_even(double balance, string shown, bool open)
    {
        using var rig = Rig(balance, shown: 0, seenPrompt: true);
        rig.LogIn();
        Assert.True(rig.RunUntil(() => UiSatsBalance.doneFirstCount));
        rig.Run(0.7);
        Assert.Equal(shown, Counter);
        Assert.Equal(open ? 76f : 0f, PanelHeight, 0.01f);
        Assert.Equal(open, Display.bigButton!.Interactable);
    }

    [Fact]
    public void A_cash_out_below_five_counts_down_and_closes_the_panel()
    {
        using var rig = Rig(30, shown: 30, seenPrompt: true);
        rig.LogIn();
        Assert.True(rig.RunUntil(() => UiSatsBalance.doneFirstCount));
        rig.Run(0.7);
        Assert.Equal(76f, PanelHeight, 0.01f);

        Balance(rig, 3);
        double start = RewardsRig.Now;
        // A loss throws no coins; the number itself runs down to 3 in about 1.5 s.
        Assert.Equal(0, Display.particles!.ParticleCount);
        Assert.True(rig.RunUntil(() => Counter == "3", gameSeconds: 2));
        Assert.InRange(RewardsRig.Now - start, 1.3, 1.6);
        rig.Run(0.6);
        Assert.Equal(0f, PanelHeight, 0.01f);
        Assert.False(Display.bigButton!.Interactable);
    }

    [Fact]
    public void Without_a_balance_record_nothing_changes()
    {
        using var rig = Rig(12, shown: 10);
        // Enough failures for the reads made in these 3 seconds, so localGameData stays null and
        // the counter keeps its stored 10.
        rig.Backend.Fail("ZBD/getGameData", Fault.ServerError, Fault.ServerError, Fault.ServerError, Fault.ServerError, Fault.ServerError);
        rig.Run(3);
        Assert.Null(ZBDAPI.localGameData);
        Assert.Equal("10", Counter);
        Assert.Equal(0f, PanelHeight);
        Assert.False(UiSatsBalance.doneFirstCount);
    }

    [Fact]
    public void A_gain_at_a_levels_end_bursts_at_the_next_levels_start()
    {
        using var rig = Rig(12, shown: 12, seenPrompt: true);
        rig.LogIn();
        Assert.True(rig.RunUntil(() => UiSatsBalance.doneFirstCount));
        // Set without asking for game data, so the running level doesn't learn of it. The read
        // that comes with Reload finds 17 against the remembered 12, hence a burst of 5.
        rig.Account.Satoshi = 17; // the level's reward, answered as the next level loads
        rig.Reload();
        Assert.Equal("12", Counter);
        // The new level's particles may have no burst yet, so the count is checked before the
        // first one is indexed.
        Assert.True(rig.RunUntil(() => Display.particles!.Bursts.Count > 0 && Display.particles.Bursts[0].Count == 5));
        Assert.True(rig.RunUntil(() => Counter == "17", gameSeconds: 3));
    }
}
