/*
 * Follows a bundle card from its label through a purchase to what the grant changes: coins, skins,
 * worn accessories and ads. Scene prepares the stored state, Card finds the card to act on, and
 * the tests either click its button or call OnClickBuy directly. They then report the store's
 * answer through the facade's static methods, always after the purchase it belongs to. The cases
 * keep noAds, which is granted once for good, apart from the coin bundles, which can be granted
 * again.
 */
using Game.Tests.Play;
using InAppType = Game.Publishing.Facade.InAppPurchasingManager.InAppType;

namespace Game.Tests.Screens;

/// <summary>The bundles screen's cards over the purchase facade: labels, grants, and what a grant turns off.</summary>
public class BundleTests
{
    /// <summary>
    /// The stored hook runs last, so a test can add settings or override the level and coins set
    /// here.
    /// </summary>
    static LevelFixture Scene(Action? stored = null) => new(() =>
    {
        Settings.SetInt("Level", 2);
        Settings.SetInt("Coin", 100);
        stored?.Invoke();
    });

    static UIBundleDisplay Card(InAppType type) => UiIAPBundlesScreen.instance!.bundles.Single(b => b.inAppType == type);

    /// <summary>
    /// Found upwards from the price label, so the label must stay inside its button.
    /// </summary>
    static Button BuyButton(UIBundleDisplay card) => card.costText!.GetComponentInParent<Button>()!;

    [Theory]
    [InlineData(InAppType.noAds, false, true, "BUY IAP Not Implemented...")]
    [InlineData(InAppType.truckerBundle, false, true, "BUY LOADING...")]
    [InlineData(InAppType.bigMotherTruckerBundle, false, true, "BUY LOADING...")]
    [InlineData(InAppType.noAds, true, true, "BOUGHT!")]
    [InlineData(InAppType.truckerBundle, true, true, "BUY LOADING...")]   // a consumable is never shown bought
    [InlineData(InAppType.noAds, true, false, "BOUGHT!")]                 // bought shows even without a facade
    [InlineData(InAppType.truckerBundle, false, false, "old")]            // without one the label keeps what it had
    public void A_card_shows_its_price_or_bought_and_asks_for_the_facade(InAppType type, bool bought, bool facade, string label)
    {
        using var f = Scene(() => { if (bought) Settings.SetInt($"bundle.{type}.bought", 1); });
        f.Steps(2);
        var card = Card(type);
        // A marker that tells a label rewritten by Show from one left untouched.
        card.costText!.Value = "old";
        // Has to go before Show, which is when the card looks for the facade and logs the error if
        // there is none.
        if (!facade) EngineObject.DestroyImmediate(InAppPurchasingManager.instance!.GameObject);
        using var log = EngineLog.Capture();
        UiIAPBundlesScreen.instance!.Show();
        f.Steps(2);
        Assert.Equal(label, card.costText.Value);
        // The error is expected in both rows without a facade, including the one whose card still
        // reads "BOUGHT!".
        Assert.Equal(!facade, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message == "Please ensure there is a InAppPurchasingManager Object in the scene"));
    }

    public enum Answer { Success, Failure, None }

    [Theory]
    [InlineData(InAppType.noAds, Answer.Success, 2, 1, 0)]          // bought for good: one grant however often it is answered
    [InlineData(InAppType.truckerBundle, Answer.Success, 2, 2, 10000)] // a consumable: a grant for each purchase
    [InlineData(InAppType.truckerBundle, Answer.Failure, 1, 0, 0)]
    [InlineData(InAppType.truckerBundle, Answer.None, 1, 0, 0)]     // the store never answers: nothing charged or granted
    public void A_purchase_grants_only_on_success_and_once_for_a_product_bought_for_good(InAppType type, Answer answer, int purchases, int grants, int coins)
    {
        using var f = Scene();
        f.Steps(2);
        UiIAPBundlesScreen.instance!.Show();
        f.Steps(20);
        var card = Card(type);
        int granted = 0;
        CoinsManager.onChanged += () => granted++;
        // Each purchase is answered before the next tap, so two trucker bundles are two separate
        // purchases: 2 grants of 5000 make 10000 coins. The second noAds round changes nothing.
        for (int i = 0; i < purchases; i++)
        {
            f.Click(BuyButton(card));
            // The answer names the product by its enum name, such as "truckerBundle".
            if (answer == Answer.Success) InAppPurchasingManager.ExecutePurchaseSucceeded(type.ToString(), "");
            if (answer == Answer.Failure) InAppPurchasingManager.ExecutePurchaseFailed(type.ToString());
            f.Steps(1);
        }
        // one coin change per grant (the ads-off card grants no coins, but still raises its change)
        Assert.Equal(grants, granted);
        Assert.Equal(100 + coins, CoinsManager.instance!.GetCoins());
        // The flag is set for a consumable as well; only its label keeps offering the purchase, as
        // the next asserts show.
        Assert.Equal(grants > 0, card.bought);
        Assert.Equal(type == InAppType.noAds && grants > 0, Ads.adsDisabled);
        if (type == InAppType.noAds && grants > 0) Assert.Equal("BOUGHT!", card.costText!.Value);
        else Assert.StartsWith("BUY ", card.costText!.Value);
        // This bundle also unlocks the lime colour and puts it on; after a failure or no answer
        // the truck stays red and lime stays locked.
        if (type == InAppType.truckerBundle)
        {
            Assert.Equal(grants > 0, SkinManager.GetData("lime")!.isUnlocked());
            Assert.Equal(grants > 0 ? "lime" : "red", SkinManager.GetSkinnedObject(SkinType.TRUCK_COLOR)!.activeSkin!.ID);
        }
    }

    [Fact]
    public void After_the_ads_off_grant_the_next_interstitial_is_refused()
    {
        var level = new LostLevel(2, null, () => FakeRemoteConfig.Bind(("INTERSTITIAL_AD_TIME_INTERVAL", "0"), ("INTERSTITIAL_AD_FREQUENCY_INTERVAL", "0")));
        using (level)
        {
            var f = level.Fixture;
            // Shows that an interstitial could be had before the purchase, so the refusal
            // afterwards comes from the grant and not from an ad that never loaded.
            Assert.True(f.Game.RunUntil(() => Ads.IsInterstitialAvailable(Ads.AdVariant.I_COLLECT)), "no interstitial became available");
            var card = Card(InAppType.noAds);
            card.OnClickBuy();
            InAppPurchasingManager.ExecutePurchaseSucceeded("noAds", "");
            Assert.Equal(1, Settings.GetInt(Ads.AdsDisabledKey));
            Assert.False(Ads.IsInterstitialAvailable(Ads.AdVariant.I_COLLECT));
            bool closed = false;
            // A refused interstitial still runs its close callback, within the call and without a
            // step, so a caller waiting for it can carry on.
            Ads.ShowInterstitial(Ads.AdVariant.I_RETRY, () => closed = true);
            Assert.True(closed);
            Assert.False(Ads.IsWatchingAd);
        }
    }

    [Fact]
    public void A_granted_accessory_already_worn_stays_worn_and_takes_the_place_of_another_flag()
    {
        // Starts with the gold flag unlocked and worn together with a cap, so the first grant
        // meets an accessory that is already on.
        using var f = Scene(() =>
        {
            Settings.SetInt("ACCESORIES.skin.flag_gold.isUnlocked", 1);
            Settings.SetInt("flag_gold.gifted", 1);
            Settings.SetInt("flag_gold.isActive", 1);
            Settings.SetInt("hat_cap.isActive", 1);
        });
        f.Steps(2);
        Card(InAppType.bigMotherTruckerBundle).OnClickBuy();
        InAppPurchasingManager.ExecutePurchaseSucceeded("bigMotherTruckerBundle", "");
        Assert.True(SkinManager.GetData("flag_gold")!.isActive);
        // The cap is not a flag, so granting one must leave it on.
        Assert.True(SkinManager.GetData("hat_cap")!.isActive);
        Assert.Equal(100 + 60000, CoinsManager.instance!.GetCoins());

        // granted again (a consumable), with another flag worn in between: that one comes off
        Settings.SetInt("flag_red.isActive", 1);
        Card(InAppType.bigMotherTruckerBundle).OnClickBuy();
        InAppPurchasingManager.ExecutePurchaseSucceeded("bigMotherTruckerBundle", "");
        Assert.True(SkinManager.GetData("flag_gold")!.isActive);
        Assert.False(SkinManager.GetData("flag_red")!.isActive);
    }

    [Fact]
    public void A_success_that_arrives_after_the_scene_reloaded_is_still_granted()
    {
        using var f = Scene();
        f.Steps(2);
        // The purchase starts on a card that the reload below replaces, so the waiting purchase
        // has to outlive its card.
        Card(InAppType.motherTruckerBundle).OnClickBuy();
        var before = f.Manager;
        LevelManager.LoadScene();
        Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
        f.Steps(2);
        InAppPurchasingManager.ExecutePurchaseSucceeded("motherTruckerBundle", "");
        // Read from the new scene's manager: 100 stored coins plus 20000 from the grant.
        Assert.Equal(100 + 20000, CoinsManager.instance!.GetCoins());
        Assert.True(SkinManager.GetData("bronze")!.isUnlocked());
        // Being unlocked is not enough: the granted colour must also be stored as the active one.
        Assert.Equal("bronze", Settings.GetString("TRUCK_COLOR_ActiveSkin"));
    }
}
