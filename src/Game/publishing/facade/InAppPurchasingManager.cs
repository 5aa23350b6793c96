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

    /// <summary>The pending purchase's callback; at most one.</summary>
    static Action<bool>? OnPurchase;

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

    public override void OnDestroy()
    {
        InitPurchasesSucceeded -= OnInitSucceeded;
        InitPurchasesFailed -= OnInitFailed;
        PurchaseSucceeded -= OnPurchaseSucceeded;
        PurchaseFailed -= OnPurchaseFailed;
    }

    public void Init() => InitInApps();

    public void InitInApps()
    {
        InitPurchasesSucceeded += OnInitSucceeded;
        InitPurchasesFailed += OnInitFailed;
        PurchaseSucceeded += OnPurchaseSucceeded;
        PurchaseFailed += OnPurchaseFailed;
    }

    void OnInitSucceeded() => isInitialized = true;
    void OnInitFailed() => isInitialized = false;
    static void OnPurchaseSucceeded(string id, string info) => Complete(true);
    static void OnPurchaseFailed(string id) => Complete(false);

    static void Complete(bool success)
    {
        var callback = OnPurchase;
        OnPurchase = null;
        callback?.Invoke(success);
    }

    public string GetProductPriceFromStore(InAppType type) =>
        InAppTypeMap.ContainsKey(type) ? LoadingPrice : NotImplementedPrice;

    /// <summary>Starts a purchase: the callback is kept for the store's answer, which never comes on this build.</summary>
    public static void BuyInapp(InAppType type, bool isConsumable, Action<bool>? callback) => OnPurchase = callback;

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
        OnPurchase = null;
        InitPurchasesSucceeded = InitPurchasesFailed = null;
        PurchaseSucceeded = null;
        PurchaseFailed = null;
    }
}
