namespace Game.Screens;

/// <summary>
/// Holds the shop's place until the shop is built: an empty screen with the shop's current skin and
/// the skins of its type, which the gift screen and the forced skins set before applying.
/// </summary>
public class UIShop : UIBaseScreen
{
    static SceneRef<UIShop> instanceRef;

    public static UIShop? instance => instanceRef.Value;

    [NonSerializedField] public SkinManager.skinnedObject? selectedSkin;
    [NonSerializedField] public SkinManager.Skin? currentSkin;

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
    }

    /// <summary>The shop's select, equip and unequip: applies the current skin, a worn accessory coming off.</summary>
    public void RefreshSkinStates() => SkinManager.ApplySkin(currentSkin, selectedSkin, toggleAccessory: true);
}
