/*
 * Checks how store answers are matched to the purchases waiting for them. Each test loads a level
 * with known coins, starts purchases from the cards, then calls the facade's static report methods
 * in the store's place. The outcome is read from the stored bundle flags, the coin count and
 * Ads.adsDisabled, which have to agree. The theory runs a small script of steps in order, while
 * the other test relaunches the game to see what survives.
 */
using Game.Tests.Play;
using InAppType = Game.Publishing.Facade.InAppPurchasingManager.InAppType;

namespace Game.Tests.Screens;

/// <summary>
/// Purchases answered by a store through the facade's report points, on the real cards: which card
/// each answer grants, what is stored, and what a later launch shows.
/// </summary>
public class BundlePurchaseTests
{
    /// <summary>
    /// The 100 coins are the base that the coin asserts below add to, so the two must change
    /// together.
    /// </summary>
    static LevelFixture Scene() => new(() =>
    {
        Settings.SetInt("Level", 2);
        Settings.SetInt("Coin", 100);
    });

    /// <summary>
    /// Reads the screen's instance on each call, so after a reload it returns the new scene's card;
    /// Single throws unless exactly one card has the type.
    /// </summary>
    static UIBundleDisplay Card(InAppType type) => UiIAPBundlesScreen.instance!.bundles.Single(b => b.inAppType == type);

    static Button BuyButton(UIBundleDisplay card) => card.costText!.GetComponentInParent<Button>()!;

    // steps: "buy X" taps X's card; "ok X" / "fail X" is the store's answer naming X; "reload" reloads
    // the level; "gone" takes the facade away first (the moment between two scenes)
    [Theory]
    [InlineData("buy noAds; buy truckerBundle; ok noAds", "noAds", 0, 1)]
    [InlineData("buy noAds; buy truckerBundle; ok noAds; ok truckerBundle", "noAds truckerBundle", 5000, 2)]
    [InlineData("buy noAds; buy truckerBundle; fail truckerBundle; ok noAds", "noAds", 0, 1)]
    [InlineData("buy noAds; buy truckerBundle; ok truckerBundle; ok noAds; ok noAds", "noAds truckerBundle", 5000, 2)]
    [InlineData("buy truckerBundle; buy truckerBundle; ok truckerBundle; ok truckerBundle", "truckerBundle", 5000, 1)]
    [InlineData("buy motherTruckerBundle; buy noAds; ok Mother Trucker Bundle", "motherTruckerBundle", 20000, 1)]
    [InlineData("buy truckerBundle; ok some-store-id", "truckerBundle", 5000, 1)]
    [InlineData("buy noAds; buy truckerBundle; ok some-store-id", "", 0, 0)]
    [InlineData("buy motherTruckerBundle; reload; ok motherTruckerBundle; ok motherTruckerBundle", "motherTruckerBundle", 20000, 1)]
    [InlineData("buy noAds; gone; ok noAds", "noAds", 0, 1)]
    public void Each_answer_grants_the_purchase_it_names_once(string steps, string granted, int coins, int grants)
    {
        // An answer with an unknown name goes to the waiting purchase if there is just one, and
        // grants nothing if two are waiting. Tapping the same card twice before an answer counts
        // as one purchase: the second success adds nothing, so the trucker bundle still gives 5000
        // coins and one grant.
        using var f = Scene();
        f.Steps(2);
        UiIAPBundlesScreen.instance!.Show();
        f.Steps(20);
        // Counts grants rather than coins: the noAds grant adds no coins but still raises the
        // event, so noAds plus truckerBundle gives 2.
        int changes = 0;
        CoinsManager.onChanged += () => changes++;
        UIBundleDisplay? tappedBeforeReload = null;
        foreach (var step in steps.Split("; "))
        {
            // Splits at the first space only, so "ok Mother Trucker Bundle" keeps its whole
            // product name, and "reload" gets an empty argument.
            var (verb, what) = (step.Split(' ', 2)[0], step.Contains(' ') ? step.Split(' ', 2)[1] : "");
            switch (verb)
            {
                case "buy":
                    var card = Card(Enum.Parse<InAppType>(what));
                    f.Click(BuyButton(card));
                    // Keeps the card object itself, because Card would return the new scene's card
                    // after a reload.
                    tappedBeforeReload = card;
                    break;
                case "ok": InAppPurchasingManager.ExecutePurchaseSucceeded(what, "receipt"); break;
                case "fail": InAppPurchasingManager.ExecutePurchaseFailed(what); break;
                // Destroyed immediately, so the next answer arrives with no facade object and must
                // be granted through the static method alone.
                case "gone": EngineObject.DestroyImmediate(InAppPurchasingManager.instance!.GameObject); break;
                case "reload":
                    var before = f.Manager;
                    LevelManager.LoadScene();
                    // A non-null instance is not enough, since the old manager may still be there;
                    // the wait ends when a different one appears.
                    Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
                    f.Steps(2);
                    break;
            }
            f.Steps(1);
        }

        var expected = granted.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<InAppType>).ToHashSet();
        // Goes through each type, so a grant to the wrong card fails too; -1 is the fallback and
        // shows that no flag was stored.
        foreach (var type in Enum.GetValues<InAppType>())
            Assert.Equal(expected.Contains(type) ? 1 : -1, Settings.GetInt($"bundle.{type}.bought", -1));
        Assert.Equal(grants, changes);
        Assert.Equal(100 + coins, CoinsManager.instance!.GetCoins());
        Assert.Equal(expected.Contains(InAppType.noAds), Ads.adsDisabled);
        if (steps.Contains("reload"))
            Assert.Equal("BUY LOADING...", tappedBeforeReload!.costText!.Value); // the card that went is left as it was
    }

    [Fact]
    public void After_a_restart_bought_cards_read_bought_and_ads_stay_off()
    {
        using var f = Scene();
        f.Steps(2);
        Card(InAppType.noAds).OnClickBuy();
        InAppPurchasingManager.ExecutePurchaseSucceeded("noAds", "");
        Card(InAppType.truckerBundle).OnClickBuy();
        InAppPurchasingManager.ExecutePurchaseSucceeded("truckerBundle", "");
        // Checked before the Settings.Flush below, so this flag must not depend on that call to
        // reach the disk.
        Assert.Equal(1, LevelFixture.OnDisk("adsDisabled"));
        Assert.Equal(100 + 5000, CoinsManager.instance!.GetCoins());

        Settings.Flush();
        f.Game.Relaunch();
        f.Steps(2);
        // Zero intervals and a ready interstitial rule out timing and a missing ad as reasons for
        // the refusal asserted below.
        FakeRemoteConfig.Bind(("INTERSTITIAL_AD_TIME_INTERVAL", "0"), ("INTERSTITIAL_AD_FREQUENCY_INTERVAL", "0"));
        var sdk = FakeAdsProvider.Bind();
        sdk.InterstitialReady = true;
        UiIAPBundlesScreen.instance!.Show();
        f.Steps(20);
        Assert.Equal("BOUGHT!", Card(InAppType.noAds).costText!.Value);
        Assert.Equal("BUY LOADING...", Card(InAppType.truckerBundle).costText!.Value); // coins can be bought again
        Assert.Equal("BUY LOADING...", Card(InAppType.motherTruckerBundle).costText!.Value);
        Assert.True(Ads.adsDisabled);
        Assert.False(Ads.IsInterstitialAvailable(Ads.AdVariant.I_COLLECT));
        Ads.ShowBanner();
        // Counted at the provider, so the banner request has to be stopped before it gets there.
        Assert.Equal(0, sdk.Count("ShowBanner"));
    }
}
