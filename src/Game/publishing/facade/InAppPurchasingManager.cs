namespace Game.Publishing.Facade;

/// <summary>
/// The game's purchase facade for its bundles. No store stands behind it on this build: price labels
/// stay at their placeholder and a started purchase neither completes nor fails. The events and the
/// Execute operations are where a store would report.
/// </summary>
public sealed class InAppPurchasingManager : Behaviour
{
    public enum InAppType
    {
        noAds = 0,
        truckerBundle = 1,
        motherTruckerBundle = 2,
        bigMotherTruckerBundle = 3,
    }

    public const string LoadingPrice = "LOADING...";
    public const string NotImplementedPrice = "IAP Not Implemented...";

    static SceneRef<InAppPurchasingManager> instanceRef;

    public static readonly IReadOnlyDictionary<InAppType, string> InAppTypeMap = new Dictionary<InAppType, string>
    {
        [InAppType.truckerBundle] = "Trucker Bundle",
        [InAppType.motherTruckerBundle] = "Mother Trucker Bundle",
        [InAppType.bigMotherTruckerBundle] = "Big Mother Trucker Bundle",
    };

    public static readonly IReadOnlyDictionary<string, InAppType> InAppTypeReversed = Reverse(InAppTypeMap);

    public static event Action? InitPurchasesSucceeded;
    public static event Action? InitPurchasesFailed;
    public static event Action<string, string>? PurchaseSucceeded;
    public static event Action<string>? PurchaseFailed;

    /// <summary>
    /// The pending purchases' callbacks, one per product: a store's answer names its product, so a
    /// bundle tapped while another waits is not answered by the other's result. Static, so an answer
    /// that arrives after a level reload still reaches the purchase it belongs to.
    /// </summary>
    static readonly Dictionary<InAppType, Action<bool>> OnPurchase = new();

    public bool isInitialized;

    public static InAppPurchasingManager? instance => instanceRef.Value;

    public static int totalPurchases
    {
        get => Settings.GetInt("totalPurchases", 0);
        set => Settings.SetInt("totalPurchases", value);
    }

    public override void Awake() => instanceRef.Set(this);

    public override void Start()
    {
        instanceRef.Set(this);
        InitInApps();
    }

    // the purchase answers stay heard after the scene goes, so one that arrives while a level
    // reloads still reaches its purchase; only this object's own state handlers leave with it
    public override void OnDestroy()
    {
        InitPurchasesSucceeded -= OnInitSucceeded;
        InitPurchasesFailed -= OnInitFailed;
    }

    public void Init() => InitInApps();

    public void InitInApps()
    {
        InitPurchasesSucceeded -= OnInitSucceeded;
        InitPurchasesSucceeded += OnInitSucceeded;
        InitPurchasesFailed -= OnInitFailed;
        InitPurchasesFailed += OnInitFailed;
        // static handlers, once each: a second facade or a second run must not answer a purchase twice
        PurchaseSucceeded -= OnPurchaseSucceeded;
        PurchaseSucceeded += OnPurchaseSucceeded;
        PurchaseFailed -= OnPurchaseFailed;
        PurchaseFailed += OnPurchaseFailed;
    }

    void OnInitSucceeded() => isInitialized = true;
    void OnInitFailed() => isInitialized = false;
    static void OnPurchaseSucceeded(string id, string info) => Complete(id, true);
    static void OnPurchaseFailed(string id) => Complete(id, false);

    /// <summary>Runs and forgets the callback of the purchase the answer names; each runs at most once.</summary>
    static void Complete(string id, bool success)
    {
        if (!PendingFor(id, out var type)) return;
        var callback = OnPurchase[type];
        OnPurchase.Remove(type);
        callback(success);
    }

    /// <summary>
    /// The pending product an answer's id names: the product's member name or its display name; an
    /// id that names no product answers the one pending purchase when there is exactly one.
    /// </summary>
    static bool PendingFor(string id, out InAppType type)
    {
        if (TypeOf(id) is { } named)
        {
            type = named;
            if (OnPurchase.ContainsKey(named)) return true;
            EngineLog.Warning($"A purchase answer for {named} came with no purchase of it pending; it is ignored.");
            return false;
        }
        if (OnPurchase.Count == 1)
        {
            type = OnPurchase.Keys.First();
            return true;
        }
        type = default;
        if (OnPurchase.Count > 1)
            EngineLog.Error($"A purchase answer for '{id}' names no product while {OnPurchase.Count} purchases are pending; none of them is answered.");
        return false;
    }

    static InAppType? TypeOf(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (InAppTypeReversed.TryGetValue(id, out var byName)) return byName;
        foreach (var type in Enum.GetValues<InAppType>())
            if (string.Equals(type.ToString(), id, StringComparison.OrdinalIgnoreCase)) return type;
        return null;
    }

    public string GetProductPriceFromStore(InAppType type) =>
        InAppTypeMap.ContainsKey(type) ? LoadingPrice : NotImplementedPrice;

    /// <summary>
    /// Starts a purchase: the callback is kept for the store's answer, which never comes on this build.
    /// Buying a product again before its answer replaces that product's callback.
    /// </summary>
    public static void BuyInapp(InAppType type, bool isConsumable, Action<bool>? callback)
    {
        if (callback is null) OnPurchase.Remove(type);
        else OnPurchase[type] = callback;
    }

    public static bool IsInappInited(string id) => false;

    public static void ExecuteInitPurchasesSucceeded() => InitPurchasesSucceeded?.Invoke();
    public static void ExecuteInitPurchasesFailed() => InitPurchasesFailed?.Invoke();
    public static void ExecutePurchaseSucceeded(string id, string info) => PurchaseSucceeded?.Invoke(id, info);
    public static void ExecutePurchaseFailed(string id) => PurchaseFailed?.Invoke(id);

    static Dictionary<string, InAppType> Reverse(IReadOnlyDictionary<InAppType, string> map)
    {
        var reversed = new Dictionary<string, InAppType>(StringComparer.Ordinal);
        foreach (var (type, name) in map) reversed[name] = type;
        return reversed;
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void Reset()
    {
        instanceRef.Set(null);
        OnPurchase.Clear();
        InitPurchasesSucceeded = InitPurchasesFailed = null;
        PurchaseSucceeded = null;
        PurchaseFailed = null;
    }
}
