/*
 * Exercises CoinsManager: how amounts are written, what the bonus slider pays, and how the balance
 * moves between memory, the "Coin" setting, the label and the change event. The formatting and
 * slider tests call static methods and need no host. The balance tests open a GameTestHost first
 * and then build a manager with its label through Scene.
 */
using System.Globalization;

namespace Game.Tests.Economy;

public class CoinsManagerTests
{
    /// <summary>
    /// Worked cases: 999999 takes "k" first, becomes 999.999 and rounds to 1000, hence "$1000k" and
    /// not "$1M". With no decimals 2500 is the tie 2.5 and goes to the even 2, while 3500 goes to
    /// 4. No suffix follows Nod, so 4.2e64 is written as 42000Nod.
    /// </summary>
    [Theory]
    // suffix chosen before rounding, ties to even, shortest decimals
    [InlineData(1500, 2, true, "$1.5k")]
    [InlineData(1245, 2, true, "$1.24k")]
    [InlineData(1235, 2, true, "$1.24k")]
    [InlineData(1000, 2, true, "$1k")]
    [InlineData(999, 2, true, "$999")]
    [InlineData(999.4, 0, false, "999")]
    [InlineData(0, 2, true, "$0")]
    [InlineData(1500, 0, false, "2k")]
    [InlineData(2500, 0, false, "2k")]
    [InlineData(3500, 0, false, "4k")]
    [InlineData(999999, 2, true, "$1000k")]
    [InlineData(999999, 0, false, "1000k")]
    [InlineData(2000000, 2, true, "$2M")]
    [InlineData(1234567, 2, false, "1.23M")]
    [InlineData(2.5e9, 1, true, "$2.5B")]
    [InlineData(7e12, 2, true, "$7T")]
    [InlineData(1e60, 2, true, "$1Nod")]
    [InlineData(4.2e64, 0, false, "42000Nod")]
    // below 1000 and every negative: a grouped whole number
    [InlineData(-1500, 2, true, "$-1,500")]
    [InlineData(-2000000, 0, false, "-2,000,000")]
    [InlineData(999.5, 2, true, "$1,000")]
    public void Format_writes_symbol_amount_and_thousand_suffix(double value, double places, bool symbol, string expected)
    {
        // The group separator depends on the current culture, so en-US is pinned to get "-1,500"
        // on every machine, then put back.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal(expected, CoinsManager.Format(value, places, symbol)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(999, "")]
    [InlineData(1000, "k")]
    [InlineData(1e6, "M")]
    [InlineData(3.3e33, "Dc")]
    [InlineData(-5000, "")]
    public void GetSuffix_agrees_with_format(double value, string suffix) => Assert.Equal(suffix, CoinsManager.GetSuffix(value));

    /// <summary>
    /// A band's lower edge belongs to it: 0.649 pays 5 and 0.65 pays 7. Exactly 0 and values
    /// outside 0 to 1 pay 1, while 1 itself still pays 7.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 2)]
    [InlineData(0.25f, 5)]
    [InlineData(0.649f, 5)]
    [InlineData(0.65f, 7)]
    [InlineData(1f, 7)]
    [InlineData(1.01f, 1)]
    [InlineData(-0.2f, 1)]
    public void The_bonus_slider_pays_by_the_band_it_stopped_in(float value, int multiplier) =>
        Assert.Equal(multiplier, CoinsManager.SliderMultiplier(value));

    static (CoinsManager Coins, Text Label) Scene(GameTestHost t)
    {
        // The references are set before the step, which lets the manager start and fill in the
        // label.
        var refs = new GameObject("UIRefs").AddComponent<UIRefs>();
        refs.coinsText = new GameObject("Coins").AddComponent<Text>();
        var coins = new GameObject(CoinsManager.ObjectName).AddComponent<CoinsManager>();
        coins.uiRefs = refs;
        t.Step();
        return (coins, refs.coinsText);
    }

    [Fact]
    public void A_first_run_stores_zero_and_every_change_is_stored_shown_and_announced()
    {
        using var t = new GameTestHost();
        int changes = 0;
        void Count() => changes++;
        // The event is static and outlives this scene, so the handler is removed in the finally
        // block.
        CoinsManager.onChanged += Count;
        try
        {
            var (coins, label) = Scene(t);
            Assert.Same(coins, CoinsManager.instance);
            Assert.True(Settings.HasKey("Coin"));
            Assert.Equal(0, coins.GetCoins());
            Assert.Equal("$0", label.Value);

            // The call without an argument adds 10, and 10 + 1490 gives the 1500 checked next.
            coins.IncreaseCoins();
            coins.AddBonus(1490);
            Assert.Equal(1500, Settings.GetInt("Coin", -1));
            Assert.Equal(CoinsManager.Format(1500, 2, true), label.Value);
            coins.DecreaseCoins(2000);
            Assert.Equal(-500, coins.GetCoins()); // no floor: callers check first
            Assert.Equal(3, changes);

            // the stored value alone moves with SaveLevelProgress; affordability reads the store
            coins.SaveLevelProgress(70);
            Assert.True(CoinsManager.CanAfford(70));
            Assert.False(CoinsManager.CanAfford(70.5));
            Assert.Equal(-500, coins.coins);
            coins.IncreaseGivenCoins(10);
            // -500 + 10, not 70 + 10: the saved 70 never entered the in-memory balance.
            Assert.Equal(-490, coins.GetCoins()); // the in-memory balance wins again
            coins.Reset();
            Assert.Equal(0, coins.GetCoins());
            // Of the save, the given coins and the reset, just one raised the event.
            Assert.Equal(4, changes);
        }
        finally { CoinsManager.onChanged -= Count; }
    }

    [Fact]
    public void A_new_scene_reads_the_stored_balance_and_the_balance_does_not_wrap()
    {
        using var t = new GameTestHost();
        Settings.SetInt("Coin", int.MaxValue - 5);
        var (coins, _) = Scene(t);
        Assert.Equal(int.MaxValue - 5, coins.coins);
        // The sum would pass int.MaxValue by 95; it stops at the maximum instead.
        coins.AddBonus(100);
        Assert.Equal(int.MaxValue, coins.GetCoins());
    }
}
