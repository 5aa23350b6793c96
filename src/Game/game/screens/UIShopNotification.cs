namespace Game.Screens;

/// <summary>The shop button's badge: on while any skin the player can see in the shop has never been opened.</summary>
public class UIShopNotification : Behaviour
{
    /// <summary>What is shown or hidden; the badge's own object when not set.</summary>
    public GameObject? badge;

    GameObject Target => badge.OrNull() ?? GameObject;

    public override void Start()
    {
        UISilhouetteScreen.onSkinUnlocked += Refresh;
        ShopManager.onChangeSkin += Refresh;
        ShopManager.onChangeSkinDisplay += Refresh;
        CInvoker.InvokeDelayed(() => { if (this.IsAlive()) Refresh(null); }, 0f, "");
    }

    public override void OnDestroy()
    {
        UISilhouetteScreen.onSkinUnlocked -= Refresh;
        ShopManager.onChangeSkin -= Refresh;
        ShopManager.onChangeSkinDisplay -= Refresh;
    }

    public void Refresh(SkinManager.Skin? _)
    {
        if (!this.IsAlive()) return;
        bool show = false;
        foreach (var o in SkinManager.instance?.skinnedObjects ?? [])
            foreach (var s in o.skins)
            {
                if (s.hasBeenClicked) continue;
                bool visible = s.isGift ? s.hasBeenGifted : s.ID != o.defaultSkin.id;
                if (!visible) continue;
                EngineLog.Debug("show notification: " + s.ID);
                show = true;
            }
        Target.SetActive(show);
    }
}
