/*
 * Builds the purchase manager object and the bundles screen entirely in code, driven by one table
 * of what is sold. Build makes the screen inactive, adds the panel, title and close button, then
 * calls Card once per table row and collects the returned displays in the screen's list. Card
 * draws one row and copies its values into a UIBundleDisplay, which handles the buy click. The
 * screen is switched on only after that list is full.
 */
using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Screens;

/// <summary>
/// The in-app side of the gameplay scene: the purchase facade, and the bundles screen with its four
/// cards (ads off, and three coin bundles with a gift skin each).
/// </summary>
public static class BundlesLayout
{
    public const string ScreenName = nameof(UiIAPBundlesScreen);

    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>What each card sells, in the order they stand.</summary>
    public static readonly (InAppPurchasingManager.InAppType Type, string Title, bool Consumable, bool DisablesAds, int Coins, string Skin)[] Cards =
    [
        (InAppPurchasingManager.InAppType.noAds, "NO ADS", false, true, 0, ""),
        (InAppPurchasingManager.InAppType.truckerBundle, "TRUCKER BUNDLE", true, false, 5000, "lime"),
        (InAppPurchasingManager.InAppType.motherTruckerBundle, "MOTHER TRUCKER BUNDLE", true, false, 20000, "bronze"),
        (InAppPurchasingManager.InAppType.bigMotherTruckerBundle, "BIG MOTHER TRUCKER BUNDLE", true, false, 60000, "flag_gold"),
    ];

    public static UiIAPBundlesScreen Build(Transform root)
    {
        new GameObject(nameof(InAppPurchasingManager)).AddComponent<InAppPurchasingManager>();

        var screenObject = Fill(ScreenName, root).GameObject;
        // Kept inactive while it is put together, so the screen component wakes with its panel and
        // bundles already assigned.
        screenObject.SetActive(false);
        ScreenAnimations.AddTo(screenObject);
        var panel = Panel("BundlesPanel", screenObject.Transform, new Color(0.06f, 0.07f, 0.12f, 0.96f));
        var p = panel.Transform;
        Label("Title", p, Top, new Vector2(0f, -120f), new Vector2(800f, 140f), "BUNDLES", 90).FontStyle = FontStyle.Bold;
        // The handler looks the screen up at click time because the screen component is added only
        // further down.
        Button("Close", p, Top, new Vector2(-450f, -110f), new Vector2(130f, 130f), "X", new Color(0.75f, 0.2f, 0.18f),
            static () => UiIAPBundlesScreen.instance.OrNull()?.Hide());

        var screen = screenObject.AddComponent<UiIAPBundlesScreen>();
        screen.panel = panel.GameObject;
        for (int i = 0; i < Cards.Length; i++) screen.bundles.Add(Card(p, i));
        screenObject.SetActive(true);
        return screen;
    }

    /// <summary>
    /// The index picks both the table row and the height: centres stand at 540, 150, -240 and -630,
    /// so cards 350 high leave gaps of 40. A fifth row would land at -1020.
    /// </summary>
    static UIBundleDisplay Card(Transform p, int index)
    {
        var (type, title, consumable, disablesAds, coins, skin) = Cards[index];
        var card = Image(type.ToString(), p, Centre, new Vector2(0f, 540f - index * 390f), new Vector2(980f, 350f), Color.White);
        card.Sprite = ShopPictures.Card;
        var c = card.Transform;
        Image("Icon", c, Left, new Vector2(120f, 20f), new Vector2(180f, 180f), Color.White).Sprite = disablesAds ? ShopPictures.NoAds : ShopPictures.CoinStack;
        var name = Label("Name", c, Centre, new Vector2(120f, 110f), new Vector2(640f, 90f), title, 54, TextAnchor.MiddleLeft);
        name.FontStyle = FontStyle.Bold;
        name.ResizeTextForBestFit = true;
        name.ResizeTextMinSize = 36;
        name.ResizeTextMaxSize = 54;
        // The ads card returns its fixed text without a skin lookup. For the others, a skin with
        // no data reads as "paint", since null does not equal ACCESORIES.
        string contents = disablesAds ? "No ads, no banner"
            : CoinsManager.Format(coins, 0, false) + " coins + a new " + (SkinManager.GetData(skin)?.skinType == SkinType.ACCESORIES ? "flag" : "paint");
        Label("Contents", c, Centre, new Vector2(60f, 20f), new Vector2(500f, 70f), contents, 38, TextAnchor.MiddleLeft, new Color(0.85f, 0.88f, 0.95f));
        if (skin.Length > 0)
            Image("Gift", c, Right, new Vector2(-100f, 0f), new Vector2(140f, 140f), Color.White).Sprite = SkinManager.GetData(skin)?.icon;

        // Starts with an empty handler because the display that takes the click does not exist
        // yet; OnClickBuy is attached once its fields are set.
        var buy = Button("BuyButton", c, Centre, new Vector2(60f, -95f), new Vector2(560f, 120f), "", new Color(0.22f, 0.65f, 0.3f), static () => { });
        var cost = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        cost.FontSize = 40;
        card.GameObject.SetActive(false);
        var display = card.GameObject.AddComponent<UIBundleDisplay>();
        display.costText = cost;
        display.inAppType = type;
        display.isConsumable = consumable;
        display.disablesAds = disablesAds;
        display.moneyReward = coins;
        display.unlocksSkin = skin.Length > 0;
        // An empty skin name in the table becomes the None reference, matching unlocksSkin being
        // false.
        display.skin = new SkinManager.SkinReference(skin.Length > 0 ? skin : SkinManager.SkinReference.None);
        buy.OnClick.AddListener(display.OnClickBuy);
        card.GameObject.SetActive(true);
        return display;
    }
}
