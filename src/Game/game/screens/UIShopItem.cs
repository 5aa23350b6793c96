namespace Game.Screens;

/// <summary>One tile of the shop's lists: the skin's icon (an in-app skin on its own background); a tap makes it the shop's current skin.</summary>
public class UIShopItem : Behaviour
{
    public Image? background;
    public Image? icon;
    public Sprite? IapBg;
    public GameObject? IAPIcon;
    /// <summary>The onboarding hint, taken off once the onboarding skin is bought.</summary>
    public GameObject? HelperIcon;
    [NonSerializedField] public ShopManager.ShopSet? shopSet;
    [NonSerializedField] public SkinManager.Skin? skin;
    [NonSerializedField] public SkinManager.skinnedObject? skinObject;
    /// <summary>The frame round the tile of the shop's current skin.</summary>
    public GameObject? selectedFrame;
    /// <summary>Set in the tile template: the shop may open on this tile's skin.</summary>
    public bool shouldForceShowOutfit;
    /// <summary>Whether the tile belongs to the list built with the shop's opening selection.</summary>
    [NonSerializedField] public bool selectWhenShopOpens;

    public bool ShouldForceShowOutfit => shouldForceShowOutfit;

    public override void Awake() => GetComponent<Button>()?.OnClick.AddListener(SelectHero);

    public override void Start() => CoinsManager.onChanged += Refresh;

    public override void OnDestroy() => CoinsManager.onChanged -= Refresh;

    public void SetItem(ShopManager.ShopSet set, SkinManager.Skin item)
    {
        shopSet = set;
        skin = item;
        Refresh();
    }

    public void Refresh()
    {
        // a rebuild destroys tiles at the end of the frame; a coin change in between finds them gone
        if (!this.IsAlive() || shopSet is null || skin is null) return;
        skinObject = SkinManager.GetSkinnedObject(shopSet.skinType);
        if (icon.OrNull() is { } i) i.OverrideSprite = skin.icon;
        if (skin.unlockMethod == UnlockMethod.IAP && background.OrNull() is { } b) b.Sprite = IapBg;
        selectedFrame.OrNull()?.SetActive(UIShop.instance?.currentSkin == skin);
    }

    /// <summary>The tile's tap.</summary>
    public void SelectHero()
    {
        if (shopSet is null || skin is null) return;
        skinObject ??= SkinManager.GetSkinnedObject(shopSet.skinType);
        var item = skin;
        UIShop.instance.OrNull()?.SetShopSet(shopSet, item);
        item.hasBeenClicked = true;
        Refresh();
    }
}
