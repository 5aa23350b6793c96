/*
 * Checks the purchase facade while the test plays the store's part. Price labels are read straight
 * from the component; purchases go through the static BuyInapp, whose callback is answered only
 * when the test calls one of the Execute methods.
 */
namespace Game.Tests;

public class InAppPurchasingManagerTests
{
    [Theory]
    [InlineData(InAppPurchasingManager.InAppType.truckerBundle, "LOADING...")]
    [InlineData(InAppPurchasingManager.InAppType.motherTruckerBundle, "LOADING...")]
    [InlineData(InAppPurchasingManager.InAppType.bigMotherTruckerBundle, "LOADING...")]
    [InlineData(InAppPurchasingManager.InAppType.noAds, "IAP Not Implemented...")]
    public void Price_labels(InAppPurchasingManager.InAppType type, string label)
    {
        using var t = new GameTestHost();
        var facade = new GameObject("IAP").AddComponent<InAppPurchasingManager>();
        Assert.Same(facade, InAppPurchasingManager.instance);
        Assert.Equal(label, facade.GetProductPriceFromStore(type));
    }

    [Fact]
    public void A_purchase_never_completes_unless_a_store_reports_and_then_only_the_latest_hears()
    {
        using var t = new GameTestHost();
        new GameObject("IAP").AddComponent<InAppPurchasingManager>();
        t.Step();
        var heard = new List<string>();
        InAppPurchasingManager.BuyInapp(InAppPurchasingManager.InAppType.truckerBundle, false, ok => heard.Add("first " + ok));
        // Ten seconds of frames: neither a timeout nor a default answer may reach the callback.
        t.Step(600);
        Assert.Empty(heard);

        InAppPurchasingManager.BuyInapp(InAppPurchasingManager.InAppType.truckerBundle, false, ok => heard.Add("second " + ok));
        // The second purchase has replaced the first one's callback, and the first report uses it
        // up, so the repeated report adds nothing to the list.
        InAppPurchasingManager.ExecutePurchaseFailed("trucker");
        InAppPurchasingManager.ExecutePurchaseFailed("trucker");
        Assert.Equal(["second False"], heard);

        InAppPurchasingManager.BuyInapp(InAppPurchasingManager.InAppType.noAds, true, ok => heard.Add("third " + ok));
        InAppPurchasingManager.ExecutePurchaseSucceeded("noads", "");
        Assert.Equal(["second False", "third True"], heard);
        // Even after a reported success the product does not count as initialized.
        Assert.False(InAppPurchasingManager.IsInappInited("noads"));
    }
}
