namespace Game.Economy;

/// <summary>
/// The vehicles earned by playing, in unlock order: only the first vehicle that is not full collects
/// plays (one per showing of the unlock progress). Each vehicle here is delivered as a truck-colour
/// skin that swaps the truck's body for the vehicle's.
/// </summary>
public sealed class VehicleUnlockManager : Behaviour
{
    static SceneRef<VehicleUnlockManager> instanceRef;

    public static VehicleUnlockManager? instance => instanceRef.Value;

    public List<VehicleUnlock> vehicles = new();

    public sealed class VehicleUnlock
    {
        public string ID = "";
        public bool isSkin;
        public SkinManager.SkinReference skin = new();
        /// <summary>The vehicle's model (resource path); the rigs and display models place it.</summary>
        public string template = "";
        public int playsToFill;

        public string PlaysKey => $"{ID}.currentplays";

        public int currentPlays { get => Settings.GetInt(PlaysKey, 0); set => Settings.SetInt(PlaysKey, value); }

        public bool isUnlocked => currentPlays >= playsToFill;

        /// <summary>Plays over plays needed; above 1 when more were counted than needed.</summary>
        public float unlockDT => currentPlays / (float)playsToFill;

        /// <summary>Gives the vehicle's skin and tells the truck models to wear it.</summary>
        public void SetSkin()
        {
            EngineLog.Info("Setting Skin");
            var s = skin.data;
            if (s is null)
            {
                EngineLog.Error($"The vehicle {ID} names the skin '{skin.id}', which the catalogue does not have; nothing is given.");
                return;
            }
            s.GiftSkin();
            ShopManager.RaiseChangeSkin(s);
        }

        public override string ToString() => ID;
    }

    /// <summary>A vehicle named by ID (the player's vehicle type, the displays' models).</summary>
    public sealed class VehicleReference : IEquatable<VehicleReference>
    {
        public string id = SkinManager.SkinReference.None;
        [NonSerializedField] VehicleUnlock? _vehicle;

        public VehicleReference() { }

        public VehicleReference(string id) => this.id = id;

        public VehicleUnlock? data
        {
            get
            {
                if (string.IsNullOrEmpty(id)) id = SkinManager.SkinReference.None;
                return _vehicle ??= GetData(id);
            }
        }

        public bool Equals(VehicleReference? other) => other is not null && (ReferenceEquals(this, other) || string.Equals(id, other.id, StringComparison.Ordinal));

        public override bool Equals(object? obj) => obj switch
        {
            VehicleReference r => Equals(r),
            string s => string.Equals(id, s, StringComparison.Ordinal),
            _ => false,
        };

        public override int GetHashCode() => (id ?? "").GetHashCode(StringComparison.Ordinal);

        public override string ToString() => id;

        public static bool operator ==(VehicleReference? a, VehicleReference? b) => a is null ? b is null : a.Equals(b);
        public static bool operator !=(VehicleReference? a, VehicleReference? b) => !(a == b);
        public static bool operator ==(VehicleReference? a, string? b) => a is null ? b is null : b is not null && a.Equals(b);
        public static bool operator !=(VehicleReference? a, string? b) => !(a == b);
        public static bool operator ==(string? a, VehicleReference? b) => b == a;
        public static bool operator !=(string? a, VehicleReference? b) => !(b == a);
    }

    public override void Awake() => instanceRef.Set(this);

    public override void Start()
    {
        // a vehicle not yet earned keeps its skin out of the shop
        foreach (var v in vehicles)
            if (v.isSkin && v.skin.data is { } s && !s.isUnlocked()) s.hasBeenGifted = false;
    }

    /// <summary>The first vehicle still collecting plays; none when every vehicle is full.</summary>
    public static VehicleUnlock? GetNextVehicle()
    {
        var manager = instance;
        if (manager is null) return null;
        foreach (var v in manager.vehicles)
            if (v.currentPlays < v.playsToFill) return v;
        return null;
    }

    public static VehicleUnlock? GetData(string? id)
    {
        var manager = instance;
        if (manager is null || id is null) return null;
        foreach (var v in manager.vehicles)
            if (string.Equals(v.ID, id, StringComparison.Ordinal)) return v;
        return null;
    }
}
