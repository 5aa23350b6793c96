using System.Numerics;

namespace Game.Economy;

public sealed partial class SkinManager
{
    /// <summary>
    /// One catalogue entry and its stored flags. The keys are part of the stored format:
    /// "&lt;SkinType&gt;.skin.&lt;ID&gt;.isUnlocked", "&lt;ID&gt;.isActive", "&lt;ID&gt;.gifted",
    /// "ADSWATCHED.&lt;ID&gt;", "&lt;SkinType&gt;&lt;ID&gt;.hasBeenClicked" (no separator).
    /// </summary>
    public sealed class Skin
    {
        public string ID = "";
        public SkinType skinType;
        public bool isGift;
        public bool isFlag;
        public bool isHat;
        /// <summary>The tile picture; drawn from <see cref="iconName"/> when first asked for, which only the screens do, so a level starts without drawing them all.</summary>
        public Sprite? icon
        {
            get => iconSprite ??= iconName.Length > 0 ? SkinIcons.For(this) : null;
            set => iconSprite = value;
        }

        [NonSerializedField] Sprite? iconSprite;
        /// <summary>The picture the icon is drawn from (a swatch of the material, or a model's resource path).</summary>
        public string iconName = "";
        public Vector3 posOffset, rotationOffset;
        public bool materialIsGlobal = true;
        public Material? material;
        public bool colorSrpite;
        public UnlockMethod unlockMethod;
        public int value;
        public SpecialAbility specialAbility;
        public float modifierAmount;
        public string abilityDescription = "";
        /// <summary>An accessory's model (resource path), put on the rigs' mounts.</summary>
        public string model = "";
        /// <summary>An accessory that, worn, paints its own parts with its material.</summary>
        public bool forceMaterialChange;

        public string UnlockedKey => $"{skinType}.skin.{ID}.isUnlocked";
        public string ActiveKey => $"{ID}.isActive";
        public string GiftedKey => $"{ID}.gifted";
        public string AdsWatchedKey => $"ADSWATCHED.{ID}";
        public string ClickedKey => $"{skinType}{ID}.hasBeenClicked";

        /// <summary>A free skin (no price, sold for coins, not a gift) is owned without a stored key.</summary>
        public bool isUnlocked() =>
            (value == 0 && unlockMethod == UnlockMethod.COINS && !isGift) || Settings.GetInt(UnlockedKey, 0) == 1;

        public void UnlockSkin() => Settings.SetInt(UnlockedKey, 1);

        /// <summary>Gives a gift skin (only gifts: any other skin is left alone).</summary>
        public void GiftSkin()
        {
            if (!isGift) return;
            EngineLog.Debug("Setting skin");
            hasBeenGifted = true;
            UnlockSkin();
        }

        /// <summary>
        /// Makes this skin the one in use now: through the shop screen when there is one (it becomes the
        /// shop's current skin), else through the same step directly. A worn accessory stays worn.
        /// </summary>
        public void ForceSkinActive()
        {
            var selected = GetSkinnedObject(skinType);
            var shop = UIShop.instance;
            if (shop is not null)
            {
                shop.currentSkin = this;
                shop.selectedSkin = selected;
            }
            ApplySkin(this, selected, toggleAccessory: false);
        }

        public bool isActive { get => Settings.GetInt(ActiveKey, 0) == 1; set => Settings.SetInt(ActiveKey, value ? 1 : 0); }

        /// <summary>Absent reads as not gifted for a gift and as gifted for any other skin.</summary>
        public bool hasBeenGifted
        {
            get => Settings.GetInt(GiftedKey, isGift ? 0 : 1) == 1;
            set => Settings.SetInt(GiftedKey, value ? 1 : 0);
        }

        public int adsWatched { get => Settings.GetInt(AdsWatchedKey, 0); set => Settings.SetInt(AdsWatchedKey, value); }

        public bool hasBeenClicked { get => Settings.GetInt(ClickedKey, 0) == 1; set => Settings.SetInt(ClickedKey, value ? 1 : 0); }

        public override string ToString() => $"{skinType} {ID}";
    }

    /// <summary>The skins of one type with the type's default skin.</summary>
    public sealed class skinnedObject
    {
        public SkinType type;
        public SkinReference defaultSkin = new();
        public List<Skin> skins = new();

        public string ActiveKey => $"{type}_ActiveSkin";

        /// <summary>The skin whose ID is stored as the type's active one (default: the default skin), or none.</summary>
        public Skin? activeSkin
        {
            get
            {
                var id = Settings.GetString(ActiveKey, defaultSkin.id);
                foreach (var s in skins)
                    if (string.Equals(s.ID, id, StringComparison.Ordinal)) return s;
                return null;
            }
            set
            {
                if (value is not null) Settings.SetString(ActiveKey, value.ID);
            }
        }
    }
}
