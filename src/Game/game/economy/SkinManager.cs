namespace Game.Economy;

/// <summary>
/// The skin catalogue of the gameplay scene: entry 0 holds the truck colours, entry 1 the
/// accessories (vehicles are truck colours of their own). Per-skin state lives in the settings
/// store under keys built from each skin's ID; the catalogue itself is data (<see cref="SkinCatalog"/>).
/// </summary>
public sealed partial class SkinManager : Behaviour
{
    static SceneRef<SkinManager> instanceRef;

    /// <summary>Nothing raises or hears it; kept for the scenes that bind it.</summary>
    public static event Action onOpponentSkinChanged = static () => { };

    public static SkinManager? instance => instanceRef.Value;

    public List<skinnedObject> skinnedObjects = new();

    internal static void ResetListeners() => onOpponentSkinChanged = static () => { };

    public override void Awake()
    {
        instanceRef.Set(this);
        // the shop's tile order: by unlock method, the authored order kept among equals
        for (int i = 0; i < 2 && i < skinnedObjects.Count; i++)
            skinnedObjects[i].skins = skinnedObjects[i].skins.OrderBy(s => s.unlockMethod).ToList();
    }

    public override void Start()
    {
        // an accessory gift not yet earned is hidden again, whatever an earlier run stored
        if (skinnedObjects.Count < 2) return;
        foreach (var skin in skinnedObjects[1].skins)
            if (skin.isGift && !skin.isUnlocked()) skin.hasBeenGifted = false;
    }

    /// <summary>The first entry of the type, or none.</summary>
    public static skinnedObject? GetSkinnedObject(SkinType type)
    {
        var manager = instance;
        if (manager is null) return null;
        foreach (var o in manager.skinnedObjects)
            if (o.type == type) return o;
        return null;
    }

    /// <summary>The skin with the ID: the first of each entry, the last entry holding one winning; none when no skin has it.</summary>
    public static Skin? GetData(string? id)
    {
        var manager = instance;
        if (manager is null || id is null) return null;
        Skin? found = null;
        foreach (var o in manager.skinnedObjects)
            foreach (var s in o.skins)
                if (string.Equals(s.ID, id, StringComparison.Ordinal))
                {
                    found = s;
                    break;
                }
        return found;
    }

    /// <summary>
    /// Puts <paramref name="current"/> to use for <paramref name="selected"/>'s type: a flag takes off
    /// the other flags, a hat the other hats; the accessory itself is toggled (the shop's equip and
    /// unequip) or put on (<paramref name="toggleAccessory"/> false: a grant never takes off what the
    /// player wears). The skin's ID becomes the type's active one and the trucks repaint.
    /// </summary>
    public static void ApplySkin(Skin? current, skinnedObject? selected, bool toggleAccessory)
    {
        if (current is null)
        {
            EngineLog.Error("A skin was applied with none chosen; nothing changes.");
            return;
        }
        if (current.skinType == SkinType.ACCESORIES)
        {
            var accessories = GetSkinnedObject(SkinType.ACCESORIES);
            if (accessories is not null)
                foreach (var other in accessories.skins)
                {
                    if (ReferenceEquals(other, current)) continue;
                    if ((current.isFlag && other.isFlag) || (current.isHat && other.isHat)) other.isActive = false;
                }
            current.isActive = !toggleAccessory || !current.isActive;
        }
        EngineLog.Info("shop refreshed");
        if (selected is not null) selected.activeSkin = current;
        else EngineLog.Error($"The skin {current.ID} was applied without the skins of its type; its choice is not stored.");
        ShopManager.RaiseChangeSkin(current);
    }
}
