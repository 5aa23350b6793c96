using System.Numerics;
using Engine.UI;
using static Game.Play.UIBuild;

namespace Game.Economy;

/// <summary>
/// The coin side of the gameplay scene: the "CurrencyManager" with the HUD's coin label, a coin icon
/// beside the label, and the effects manager's coin images that fly to it when coins are picked up.
/// </summary>
public static class CoinsLayout
{
    const int FlyingCoins = 8;
    static readonly Vector2 TopRight = new(1f, 1f);

    public static CoinsManager Build(Transform root, UIRefs refs)
    {
        var coins = new GameObject(CoinsManager.ObjectName).AddComponent<CoinsManager>();
        coins.uiRefs = refs;

        var label = refs.coinsText.OrNull();
        var hud = label?.Transform.Parent ?? root;
        // the icon sits at the label's right end, so the right-aligned amount moves over for it
        if (label is not null) label.RectTransform.AnchoredPosition -= new Vector2(70f, 0f);
        var icon = Image("CoinIcon", hud, TopRight, new Vector2(-70f, -110f), new Vector2(80f, 80f), Color.White);
        icon.Sprite = GamePictures.Coin;

        var fxObject = new GameObject(nameof(FXManager), root);
        fxObject.SetActive(false);
        var fx = fxObject.AddComponent<FXManager>();
        var images = new RectTransform[FlyingCoins];
        for (int i = 0; i < images.Length; i++)
        {
            var image = Image("FlyingCoin" + i, root, TopRight, Vector2.Zero, new Vector2(70f, 70f), Color.White);
            image.Sprite = GamePictures.Coin;
            image.GameObject.SetActive(false);
            images[i] = image.RectTransform;
        }
        fx.coinImages = images;
        fx.coinsTarget = icon.RectTransform;
        fx.uicoin = icon.RectTransform;
        fxObject.SetActive(true);
        return coins;
    }
}
