using System.Globalization;

namespace Game.Screens;

/// <summary>
/// The shop: the player's vehicle on its display platform, the colour ("hand") and accessory
/// ("card") tile lists with a tab each, and one context button under the display that offers what
/// can be done with the current skin: use, equip or unequip it, buy it for coins or the onboarding
/// price, or unlock it with rewarded videos. The driving controls and the HUD hide while it is open.
/// </summary>
public class UIShop : UIBaseScreen
{
    /// <summary>The onboarding skin costs the whole balance, up to this.</summary>
    public const int OnboardingPriceCap = 5000;

    static SceneRef<UIShop> instanceRef;

    public static UIShop? instance => instanceRef.Value;

    [NonSerializedField] public SkinManager.skinnedObject? selectedSkin;
    [NonSerializedField] public SkinManager.Skin? currentSkin;
    [NonSerializedField] public ShopManager.ShopSet? selectedShopSet;
    public int characterIndex;
    public UIShopItem? handShopItemPrefab;
    public UIShopItem? cardShopItemPrefab;
    public GameObject? handScrollView;
    public Transform? handContent;
    public Image? handTabButton;
    public GameObject? cardScrollView;
    public Transform? cardContent;
    public Image? cardTabButton;
    public Color activeTabColour = new(0.95f, 0.7f, 0.15f);
    public Color inactiveTabColour = new(0.3f, 0.32f, 0.4f);
    public Button? buyButton;
    public UIRVButton? adButton;
    public Button? ownedButton;
    public Button? IAPButton;
    public Button? dailyRewardButton;
    public Text? counterLabel;
    public Text? counterLabelMax;
    public Text? specialAbilityDescription;
    public Text? moneyLabel;
    public GameObject? descriptionBox;
    public GameObject? drivingControlsCanvas;
    public ShopDisplay? shopDisplay;
    [NonSerializedField] public List<UIShopItem> handSkinShopItems = new();
    [NonSerializedField] public List<UIShopItem> cardSkinShopItems = new();
    public SkinType currentSkinType = SkinType.ACCESORIES;

    // what the shop hid when it opened, given back when it closes
    [NonSerializedField] bool hidControls, hidHud;

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
        handShopItemPrefab.OrNull()?.GameObject.SetActive(false);
        cardShopItemPrefab.OrNull()?.GameObject.SetActive(false);
        CoinsManager.onChanged += ShowBalance;
    }

    public override void Start() => Populate();

    public override void OnDestroy() => CoinsManager.onChanged -= ShowBalance;

    public override void Update()
    {
        // the back key closes the shop as its close button does, so the controls and HUD come back
        if (isVisible && Input.BackKeyDown) Hide();
    }

    // the platform is seen by its own camera, so it is on exactly while the shop's panel is
    public override void LateUpdate()
    {
        var display = shopDisplay.OrNull();
        if (display is not null && display.GameObject.ActiveSelf != isVisible) display.GameObject.SetActive(isVisible);
    }

    void ShowBalance()
    {
        if (moneyLabel.OrNull() is { } label) label.Value = CoinsManager.instance?.LabelText(Balance) ?? CoinsManager.Format(Balance, 2, true);
    }

    static int Balance => CoinsManager.instance?.GetCoins() ?? Settings.GetInt("Coin", 0);

    public override void Show()
    {
        ShowBalance();
        bool wasVisible = isVisible;
        base.Show();
        if (!wasVisible)
        {
            var controls = drivingControlsCanvas.OrNull();
            hidControls = controls is not null && controls.ActiveSelf;
            if (hidControls) controls!.SetActive(false);
            var hud = UiHud.instance.OrNull()?.GameObject;
            hidHud = hud is not null && hud.ActiveSelf;
            if (hidHud) hud!.SetActive(false);
        }
        shopDisplay.OrNull()?.GameObject.SetActive(true);
        ActivateHero();
        SetCharacter(0);
        if (SkinManager.GetSkinnedObject(SkinType.TRUCK_COLOR)?.activeSkin is { } colour && ShopManager.FirstSet(SkinType.TRUCK_COLOR) is { } colours)
            SetShopSet(colours, colour);
        if (SkinManager.GetSkinnedObject(SkinType.ACCESORIES)?.activeSkin is { } accessory && ShopManager.FirstSet(SkinType.ACCESORIES) is { } accessories)
            SetShopSet(accessories, accessory);
        shopDisplay.OrNull()?.Refresh();
    }

    public override void Hide()
    {
        base.Hide();
        if (hidHud) UiHud.instance.OrNull()?.GameObject.SetActive(true);
        if (hidControls) drivingControlsCanvas.OrNull()?.SetActive(true);
        hidHud = hidControls = false;
        shopDisplay.OrNull()?.StopAnims();
        if (selectedSkin?.activeSkin is { } inUse) ShopManager.RaiseChangeSkinDisplay(inUse);
    }

    public void SetShopSet(ShopManager.ShopSet shopSet, SkinManager.Skin? skin)
    {
        selectedSkin = SkinManager.GetSkinnedObject(shopSet.skinType);
        currentSkin = skin;
        selectedShopSet = shopSet;
        Populate();
        RefreshButtons();
    }

    /// <summary>The arrows: the next or previous shop set, wrapping round both ways.</summary>
    public void SetCharacter(int direction)
    {
        var sets = ShopManager.instance?.shopSets;
        if (sets is null || sets.Count == 0)
        {
            EngineLog.Error("The shop has no shop sets; nothing to show.", this);
            return;
        }
        characterIndex += direction;
        if (characterIndex > sets.Count - 1) characterIndex = 0;
        if (characterIndex < 0) characterIndex = sets.Count - 1;
        if (counterLabel.OrNull() is { } n) n.Value = (characterIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (counterLabelMax.OrNull() is { } max) max.Value = sets.Count.ToString(CultureInfo.InvariantCulture);
        var set = sets[characterIndex];
        var first = SkinManager.GetSkinnedObject(set.skinType)?.skins.FirstOrDefault();
        currentSkin = first;
        SetShopSet(set, first);
        if (first is not null) set.ShowInShop(first);
        RefreshButtons();
    }

    /// <summary>Switches between the colour and the accessory tabs.</summary>
    public void ToggleSkinType()
    {
        bool toColours = currentSkinType == SkinType.ACCESORIES;
        currentSkinType = toColours ? SkinType.TRUCK_COLOR : SkinType.ACCESORIES;
        handScrollView.OrNull()?.SetActive(toColours);
        cardScrollView.OrNull()?.SetActive(!toColours);
        Tab(handTabButton, active: toColours);
        Tab(cardTabButton, active: !toColours);
    }

    void Tab(Image? tab, bool active)
    {
        var image = tab.OrNull();
        if (image is null) return;
        image.Color = active ? activeTabColour : inactiveTabColour;
        if (image.GetComponent<Button>() is { } button) button.Interactable = !active;
    }

    public void SetActiveSkin()
    {
        RefreshSkinStates();
        RefreshButtons();
    }

    public void UnlockAndActivateSkin(SkinType skinType, string skinID)
    {
        var skins = SkinManager.GetSkinnedObject(skinType);
        var skin = skins?.skins.FirstOrDefault(s => s.ID == skinID);
        if (skin is null)
        {
            EngineLog.Error("Attempting to activate a non-existant skin: " + skinType + " - " + skinID, this);
            return;
        }
        skin.UnlockSkin();
        currentSkin = skin;
        selectedSkin = skins;
        RefreshSkinStates();
        RefreshButtons();
    }

    /// <summary>The shop's select, equip and unequip: applies the current skin, a worn accessory coming off.</summary>
    public void RefreshSkinStates() => SkinManager.ApplySkin(currentSkin, selectedSkin, toggleAccessory: true);

    /// <summary>Whether any shop set holds a skin that is new to the player.</summary>
    public bool newMarkerVisible =>
        ShopManager.instance?.shopSets.Any(set => SkinManager.GetSkinnedObject(set.skinType)?.skins.Any(set.IsNew) == true) == true;

    public void Populate()
    {
        MakeShopItems(ShopManager.FirstSet(SkinType.TRUCK_COLOR), true, SkinType.TRUCK_COLOR);
        MakeShopItems(ShopManager.FirstSet(SkinType.ACCESORIES), true, SkinType.ACCESORIES);
    }

    public void MakeShopItems(ShopManager.ShopSet? shopSet, bool setActive, SkinType skinType)
    {
        bool hand = skinType == SkinType.TRUCK_COLOR;
        var list = hand ? handSkinShopItems : cardSkinShopItems;
        foreach (var tile in list)
            if (tile.IsAlive())
            {
                // off at once, so the list lays out without it before it is gone at the end of the frame
                tile.GameObject.SetActive(false);
                EngineObject.Destroy(tile.GameObject);
            }
        list.Clear();
        var template = (hand ? handShopItemPrefab : cardShopItemPrefab).OrNull();
        var content = (hand ? handContent : cardContent).OrNull();
        var skins = SkinManager.GetSkinnedObject(skinType);
        if (shopSet is null || template is null || content is null || skins is null)
        {
            EngineLog.Error($"The shop cannot list the {skinType} skins: its set, tile template, list or catalogue is missing.", this);
            return;
        }
        foreach (var skin in skins.skins)
        {
            if (skin.isGift && !skin.hasBeenGifted) continue;
            var copy = GameObject.Instantiate(template.GameObject, content);
            copy.Name = skin.ID;
            copy.SetActive(true);
            var item = copy.GetComponent<UIShopItem>()!;
            item.shopSet = shopSet;
            item.skin = skin;
            item.Refresh();
            if (skin.unlockMethod == UnlockMethod.IAP) item.IAPIcon.OrNull()?.SetActive(true);
            // the onboarding hint points at the onboarding skin until it is bought
            item.HelperIcon.OrNull()?.SetActive(skin.unlockMethod == UnlockMethod.ONBOARDING && !skin.isUnlocked());
            item.selectWhenShopOpens = setActive;
            list.Add(item);
        }
    }

    /// <summary>Opens on the first tile marked to be shown first, hand list before card list.</summary>
    public void ActivateHero()
    {
        EngineLog.Debug("Looking forwards through shop items to find a 'new' outfit");
        var hero = handSkinShopItems.FirstOrDefault(i => i.IsAlive() && i.ShouldForceShowOutfit)
            ?? cardSkinShopItems.FirstOrDefault(i => i.IsAlive() && i.ShouldForceShowOutfit);
        hero?.SelectHero();
    }

    /// <summary>The context button for the current skin, then the display's preview, the description and the tiles.</summary>
    public void RefreshButtons()
    {
        Off(buyButton);
        adButton.OrNull()?.GameObject.SetActive(false);
        Off(ownedButton);
        Off(IAPButton);
        Off(dailyRewardButton);
        var skin = currentSkin;
        if (skin is null) return;

        if (skin.isUnlocked()) OfferOwned(skin);
        else
            switch (skin.unlockMethod)
            {
                case UnlockMethod.COINS:
                    OfferPurchase(skin, skin.value, CoinsManager.Format(skin.value, 0, false), onboarding: false);
                    break;
                case UnlockMethod.ADS:
                    OfferVideos(skin);
                    break;
                case UnlockMethod.IAP:
                    // shown for what it is; the in-app skins are not sold here
                    if (On(IAPButton) is { } iap) iap.Interactable = true;
                    break;
                case UnlockMethod.ONBOARDING:
                    // the whole balance, up to the cap; never below nothing, so a spend never adds coins
                    int price = Math.Clamp(Balance, 0, OnboardingPriceCap);
                    skin.value = price;
                    OfferPurchase(skin, price, CoinsManager.Format(price, 2, false), onboarding: true);
                    break;
                case UnlockMethod.DAILY_REWARD:
                    break;
            }

        ShopManager.RaiseChangeSkinDisplay(skin);
        var box = descriptionBox.OrNull();
        box?.SetActive(false);
        if (skin.specialAbility != SpecialAbility.NONE)
        {
            box?.SetActive(true);
            if (specialAbilityDescription.OrNull() is { } d) d.Value = skin.abilityDescription;
        }
        foreach (var tile in handSkinShopItems) tile.Refresh();
        foreach (var tile in cardSkinShopItems) tile.Refresh();
    }

    void OfferOwned(SkinManager.Skin skin)
    {
        var button = On(ownedButton);
        if (button is null) return;
        var inUse = selectedSkin?.activeSkin;
        bool colour = (inUse?.skinType ?? selectedSkin?.type ?? skin.skinType) == SkinType.TRUCK_COLOR;
        string key = colour ? (inUse == skin ? "button.active" : "button.select") : (skin.isActive ? "button.unequip" : "button.equip");
        Caption(button, Translated(key));
        button.Interactable = !(colour && inUse == skin);
        if (button.Interactable) button.OnClick.AddListener(SetActiveSkin);
    }

    void OfferPurchase(SkinManager.Skin skin, int price, string caption, bool onboarding)
    {
        var button = On(buyButton);
        if (button is null) return;
        Caption(button, caption);
        button.Interactable = CoinsManager.CanAfford(price);
        button.OnClick.AddListener(() =>
        {
            // a click that arrives unaffordable, or for a skin already owned, spends nothing
            if (skin.isUnlocked() || !CoinsManager.CanAfford(price)) return;
            var coins = CoinsManager.instance;
            if (coins is null)
            {
                EngineLog.Error($"No coin manager in the scene: {skin.ID} is not sold.", this);
                return;
            }
            coins.DecreaseCoins(price);
            skin.UnlockSkin();
            shopDisplay.OrNull()?.PlayAnim();
            RefreshButtons();
            if (onboarding) HideOnboardingHints();
        });
    }

    void OfferVideos(SkinManager.Skin skin)
    {
        var rv = adButton.OrNull();
        if (rv is null) return;
        rv.rewardedVariant = Ads.AdVariant.RV_SHOP_UNLOCK;
        rv.GameObject.SetActive(true);
        var button = rv.button.OrNull();
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        Caption(button, Translated("button.watch") + "\n" + skin.adsWatched.ToString(CultureInfo.InvariantCulture) + "/" + skin.value.ToString(CultureInfo.InvariantCulture));
        rv.SetStateButton(true, true);
        button.OnClick.AddListener(() => Ads.ShowRewarded(Ads.AdVariant.RV_SHOP_UNLOCK, watched =>
        {
            if (!watched) return;
            // the count is the player's whatever became of the screen while the video played
            skin.adsWatched += 1;
            if (skin.adsWatched >= skin.value) skin.UnlockSkin();
            if (!this.IsAlive()) return;
            if (skin.isUnlocked()) shopDisplay.OrNull()?.PlayAnim();
            RefreshButtons();
        }, "", null));
    }

    void HideOnboardingHints()
    {
        handSkinShopItems.FirstOrDefault(i => i.IsAlive() && i.skin?.unlockMethod == UnlockMethod.ONBOARDING)?.HelperIcon.OrNull()?.SetActive(false);
        cardSkinShopItems.FirstOrDefault(i => i.IsAlive() && i.skin?.unlockMethod == UnlockMethod.ONBOARDING)?.HelperIcon.OrNull()?.SetActive(false);
    }

    static void Off(Button? button) => button.OrNull()?.GameObject.SetActive(false);

    /// <summary>Shows the button with its old click listeners gone.</summary>
    static Button? On(Button? button)
    {
        var b = button.OrNull();
        if (b is null) return null;
        b.GameObject.SetActive(true);
        b.OnClick.RemoveAllListeners();
        return b;
    }

    static void Caption(Button button, string text)
    {
        if (button.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.Value = text;
    }

    static string Translated(string key)
    {
        var text = Core.Localization is { } l && l.TryGetStringFormat(key, out var t) ? t : key[(key.IndexOf('.') + 1)..];
        return text.ToUpperInvariant();
    }
}
