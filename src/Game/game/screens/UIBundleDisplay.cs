namespace Game.Screens;

/// <summary>
/// One in-app product's card: its price (or "BOUGHT!"), a tap that starts the purchase, and the
/// grant when the purchase facade reports success. Ownership is the stored "bundle.&lt;InAppType&gt;.bought".
/// </summary>
public class UIBundleDisplay : Behaviour
{
    public const string BoughtText = "BOUGHT!";

    public Text? costText;
    public InAppPurchasingManager.InAppType inAppType;
    public bool isConsumable;
    public bool disablesAds;
    public int moneyReward;
    public bool unlocksSkin;
    public SkinManager.SkinReference skin = new();

    public string BoughtKey => $"bundle.{inAppType}.bought";

    public bool bought
    {
        get => Settings.GetInt(BoughtKey, 0) == 1;
        set => Settings.SetInt(BoughtKey, value ? 1 : 0);
    }

    public override void OnEnable() => RefreshPrice();

    public void RefreshPrice()
    {
        var store = InAppPurchasingManager.instance;
        if (store is null) EngineLog.Error("Please ensure there is a InAppPurchasingManager Object in the scene", this);
        var label = costText.OrNull();
        if (bought && !isConsumable)
        {
            if (label is not null) label.Value = BoughtText;
            return;
        }
        if (store is not null && label is not null) label.Value = "BUY " + store.GetProductPriceFromStore(inAppType);
    }

    /// <summary>The card's button.</summary>
    public void OnClickBuy() => InAppPurchasingManager.BuyInapp(inAppType, isConsumable, success =>
    {
        if (!success) return;
        // paid for: granted even when the answer comes after this card's scene has gone
        OnBought();
        if (this.IsAlive()) RefreshPrice();
    });

    /// <summary>Grants the product: once for a product bought for good, every time for a consumable.</summary>
    public void OnBought()
    {
        if (bought && !isConsumable) return;
        bought = true;
        if (disablesAds) SDKManager.BlockAdsAfterBuyingInapp();
        var coins = CoinsManager.instance;
        if (coins is not null) coins.AddBonus(moneyReward);
        else if (moneyReward != 0)
        {
            // between scenes: the stored balance takes the coins, the next manager reads them
            EngineLog.Error($"No coin manager for the {inAppType} coins; {moneyReward} are added to the stored balance.", this);
            Settings.SetInt("Coin", (int)Math.Clamp((long)Settings.GetInt("Coin", 0) + moneyReward, int.MinValue, int.MaxValue));
        }
        if (!unlocksSkin) return;
        var gift = skin.data;
        if (gift is null)
        {
            EngineLog.Error($"The {inAppType} bundle names the skin '{skin.id}', which the catalogue does not have; no skin is given.", this);
            return;
        }
        gift.GiftSkin();
        gift.ForceSkinActive();
    }
}
