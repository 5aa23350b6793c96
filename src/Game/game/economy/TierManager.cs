using System.Globalization;

namespace Game.Economy;

/// <summary>
/// The tiers, in unlock order, counted in level advances: every advance gives one play to the first
/// tier not yet unlocked. A tier that needs no plays is unlocked at the first start with its gifts;
/// the unlock progress screen unlocks the others when their meter fills.
/// </summary>
public sealed class TierManager : Behaviour
{
    static SceneRef<TierManager> instanceRef;

    public static TierManager? instance => instanceRef.Value;

    public List<Tier> tiers = new();

    public sealed class Tier
    {
        public string ID = "";
        public List<SkinManager.SkinReference> gifts = new();
        public int playsNeeded;
        public float meterDTTarget;
        public float meterDTFrom;

        public string PlaysKey => $"{ID}.Plays";
        public string UnlockedKey => $"{ID}.unlocked";

        public int plays { get => Settings.GetInt(PlaysKey, 0); set => Settings.SetInt(PlaysKey, value); }

        public bool isUnlocked { get => Settings.GetInt(UnlockedKey, 0) == 1; set => Settings.SetInt(UnlockedKey, value ? 1 : 0); }

        /// <summary>Plays over plays needed (0 without plays, so a tier of no plays never divides); may exceed 1.</summary>
        public float progressDT()
        {
            int p = plays;
            float dt = p == 0 ? 0f : p / (float)playsNeeded;
            EngineLog.Debug($"{ID} progress {dt.ToString(CultureInfo.InvariantCulture)}");
            return dt;
        }

        public void UnlockTier()
        {
            isUnlocked = true;
            foreach (var g in gifts) g.data?.GiftSkin();
        }

        public void ProgressCurrentPlays() => plays += 1;

        public void Init()
        {
            if (playsNeeded == 0) UnlockTier();
            if (isUnlocked) return;
            // a locked tier's gifts can only be given, never bought, and stay hidden until then
            foreach (var g in gifts)
            {
                var s = g.data;
                if (s is null) continue;
                s.hasBeenGifted = false;
                s.isGift = true;
            }
        }

        public override string ToString() => ID;
    }

    public override void Awake()
    {
        instanceRef.Set(this);
        LevelManager.onProgressLevel += increasePlays;
    }

    public override void OnDestroy() => LevelManager.onProgressLevel -= increasePlays;

    public override void Start()
    {
        foreach (var t in tiers) t.Init();
    }

    /// <summary>The last unlocked tier in list order; none when no tier is unlocked.</summary>
    public static Tier? GetCurrentTier()
    {
        var manager = instance;
        if (manager is null) return null;
        Tier? found = null;
        foreach (var t in manager.tiers)
            if (t.isUnlocked) found = t;
        return found;
    }

    public static Tier? GetNextTier()
    {
        var manager = instance;
        if (manager is null) return null;
        foreach (var t in manager.tiers)
            if (!t.isUnlocked) return t;
        return null;
    }

    public static Tier? GetPreviousTier()
    {
        var manager = instance;
        var current = GetCurrentTier();
        if (manager is null || current is null) return null;
        int i = manager.tiers.IndexOf(current);
        return i > 0 ? manager.tiers[i - 1] : null;
    }

    /// <summary>One level advance: a play for the first locked tier, if any.</summary>
    public static void increasePlays()
    {
        var next = GetNextTier();
        if (next is not null) next.plays += 1;
    }
}
