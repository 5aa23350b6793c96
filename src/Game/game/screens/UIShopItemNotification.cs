namespace Game.Screens;

/// <summary>The badge on a tile whose skin has never been opened; the tiles' rebuild after a tap replaces it.</summary>
public class UIShopItemNotification : Behaviour
{
    public override void Start()
    {
        var item = GetComponentInParent<UIShopItem>(includeInactive: true);
        GameObject.SetActive(item?.skin is { } skin && !skin.hasBeenClicked);
    }
}
