namespace Game.Economy;

/// <summary>
/// The shop's sets, and the two events through which truck models repaint: a skin applied
/// (<see cref="onChangeSkin"/>) and a skin previewed on a display model (<see cref="onChangeSkinDisplay"/>).
/// </summary>
public sealed class ShopManager : Behaviour
{
    static SceneRef<ShopManager> instanceRef;

    public static ShopManager? instance => instanceRef.Value;

    /// <summary>Never empty, so raising needs no test.</summary>
    public static event Action<SkinManager.Skin> onChangeSkin = static _ => { };

    public static event Action<SkinManager.Skin> onChangeSkinDisplay = static _ => { };

    public List<ShopSet> shopSets = new();

    /// <summary>One set of the shop: the skins of a type, with the questions the shop asks of each.</summary>
    public sealed class ShopSet
    {
        public SkinType skinType;

        /// <summary>"&lt;SkinType&gt;_&lt;ID&gt;": the skin has been shown as a set's first skin.</summary>
        public static string ShownKey(SkinManager.Skin skin) => $"{skin.skinType}_{skin.ID}";

        public bool ShownInShop(SkinManager.Skin skin) => Settings.GetInt(ShownKey(skin), 0) == 1;

        public void ShowInShop(SkinManager.Skin skin) => Settings.SetInt(ShownKey(skin), 1);

        public bool CanAffordSkin(SkinManager.Skin skin) =>
            skin.unlockMethod == UnlockMethod.COINS && !skin.isUnlocked() && CoinsManager.CanAfford(skin.value);

        public bool IsOutfitNewlyAvailable(SkinManager.Skin skin) =>
            !ShownInShop(skin) && (skin.unlockMethod == UnlockMethod.ADS || CanAffordSkin(skin));

        public bool IsNew(SkinManager.Skin skin) => skin.isUnlocked() && IsOutfitNewlyAvailable(skin);
    }

    /// <summary>The first set of the type, or none.</summary>
    public static ShopSet? FirstSet(SkinType type) => instance?.shopSets.FirstOrDefault(s => s.skinType == type);

    internal static void ResetListeners()
    {
        onChangeSkin = static _ => { };
        onChangeSkinDisplay = static _ => { };
    }

    public static void RaiseChangeSkin(SkinManager.Skin skin) => onChangeSkin(skin);

    public static void RaiseChangeSkinDisplay(SkinManager.Skin skin) => onChangeSkinDisplay(skin);

    public override void Awake() => instanceRef.Set(this);
}
