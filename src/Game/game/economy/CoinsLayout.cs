using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Economy;

/// <summary>
/// The coin side of the gameplay scene: the "CurrencyManager" with the HUD's coin label, a coin icon
/// beside the label, and the effects manager's coin images that fly to it when coins are picked up.
/// </summary>
public static class CoinsLayout
{
    const int FlyingCoins = 8;
    const float IconSize = 80f, IconRight = 40f, IconGap = 16f;
    static readonly Vector2 TopRight = new(1f, 1f);

    public static CoinsManager Build(Transform root, UIRefs refs)
    {
        var coins = new GameObject(CoinsManager.ObjectName).AddComponent<CoinsManager>();
        coins.uiRefs = refs;

        var label = refs.coinsText.OrNull();
        var hud = label?.Transform.Parent ?? root;
        // the amount reads just left of the icon: the right-aligned label ends a small gap before it
        var icon = Image("CoinIcon", hud, TopRight, new Vector2(-IconRight - IconSize / 2f, -110f), new Vector2(IconSize, IconSize), Color.White);
        if (label is not null)
        {
            var rect = label.RectTransform;
            float right = IconRight + IconSize + IconGap;
            rect.AnchoredPosition = new Vector2(-right - rect.SizeDelta.X / 2f, icon.RectTransform.AnchoredPosition.Y);
        }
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
