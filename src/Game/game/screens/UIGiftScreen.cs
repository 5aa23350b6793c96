/*
 * Opens the gift popup for one skin, fills in its icon and title, then hands the skin to the shop.
 * A missing catalogue entry ends the work before the shop is touched; a missing shop leaves the
 * gift displayed only.
 */
namespace Game.Screens;

/// <summary>A tier's gift: its icon and what kind of skin it is, equipped through the shop's apply step as it is shown.</summary>
public class UIGiftScreen : UIBaseScreen
{
    static SceneRef<UIGiftScreen> instanceRef;

    public static UIGiftScreen? instance => instanceRef.Value;

    public Image? icon;
    public Text? unlockTitle;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public void Show(SkinManager.SkinReference skin)
    {
        base.Show();
        var s = skin.data;
        if (s is null)
        {
            EngineLog.Error($"The gift '{skin.id}' is not in the catalogue; the gift screen shows nothing.", this);
            return;
        }
        if (icon.OrNull() is { } i) i.OverrideSprite = s.icon;
        if (unlockTitle.OrNull() is { } title) title.Value = s.skinType == SkinType.ACCESORIES ? "NEW ACCESSORY UNLOCKED" : "NEW SKIN UNLOCKED";
        var shop = UIShop.instance;
        if (shop is null)
        {
            EngineLog.Error("UIShop not found: the gift is shown but not equipped.", this);
            return;
        }
        // The refresh takes no arguments, so the skin and the scene object for its type must be
        // set on the shop first.
        shop.currentSkin = s;
        shop.selectedSkin = SkinManager.GetSkinnedObject(s.skinType);
        shop.RefreshSkinStates();
    }
}
