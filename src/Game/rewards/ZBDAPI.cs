using System.Collections;
using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>
/// The client of the rewards backend, placed in the gameplay scene. Everything is static: callers use
/// <c>ZBDAPI.GetReward()</c> and the like, and the instance that woke last runs the transfers as its
/// routines, so they stop with its scene. The account, the backend's key and the game id are kept in
/// the settings store; the session state lives for the whole run.
/// </summary>
public partial class ZBDAPI : Behaviour
{
    public enum SERVER { LIVE = 0, DEV = 1 }

    public const string GuidKey = "ZBD.GUID";
    public const string GameIdKey = "ZBD.currentGameID";
    public const string PublicKeyKey = "ZBD.pKey";
    public const string VerifierKey = "ZBD.verifier";
    public const string StateKey = "ZBD.state";
    public const string LastAdRevenueKey = "ZBD.lastAdRevenue";

    public const float LoginCheckSeconds = 25f;
    public const float RemoteFlagRetrySeconds = 5f;

    // ----- set in the scene -----

    public SERVER server = SERVER.LIVE;
    public string ZBDGameID = "";
    /// <summary>The wallet app's download page, opened by the wallet screen.</summary>
    public string trackingLink = "";

    // ----- the run's state -----

    static SceneRef<ZBDAPI> instanceRef;
    static RewardsSettings settings => RewardsSettings.Current;

    public static string baseUrl = settings.LiveUrl;
    public static bool isLoggedIn;
    /// <summary>A game login brought a usable key in this run; until then the login check keeps trying.</summary>
    public static bool isLoggedInGame;
    public static string? ZBDUserName;
    public static ZBDGameData? localGameData;
    public static SpinData? spinData;
    public static SpinRewardData? spinRewardData;
    public static UserStreakData? userStreakData;
    public static StreakData? streakData;
    public static bool showZBDLogin;
    public static float addToPiggyBankChance = 0.1f;
    /// <summary>The draw that decides whether an ad's revenue also goes to the piggy bank; tests fix it.</summary>
    public static Func<float> piggyDraw = DrawPiggy;
    public static int currentWithdrawLimit;
    public static bool startedlogin;
    static bool showZBDSubscribed, showZBDRetryPending, loginCheckPending;

    /// <summary>The instance that woke last; none once its scene is gone.</summary>
    public static ZBDAPI? instance => instanceRef.Value;

    public static event Action? onLoggedIn;
    public static event Action? onLoggedInGame;
    public static event Action? onGotGameData;
    public static event Action? onZbdUpdated;
    public static event Action<SpinData>? onGotSpinData;
    public static event Action<SpinRewardData>? onGotSpinRewardData;
    public static event Action? onGotAllStreakData;
    public static event Action? onGotUserStreakData;

    // ----- stored settings: read on each access, written at once -----

    public static string savedGUID
    {
        get => Settings.GetString(GuidKey, "");
        set => Settings.SetString(GuidKey, value ?? "");
    }

    public static string gameID
    {
        get => Settings.GetString(GameIdKey, instance?.ZBDGameID ?? settings.GameId);
        set => Settings.SetString(GameIdKey, value ?? "");
    }

    public static string savedZBDpKey
    {
        get => Settings.GetString(PublicKeyKey, "");
        set => Settings.SetString(PublicKeyKey, value ?? "");
    }

    public static string ZBDVerifier
    {
        get => Settings.GetString(VerifierKey, "");
        set => Settings.SetString(VerifierKey, value ?? "");
    }

    public static string ZBDState
    {
        get => Settings.GetString(StateKey, "");
        set => Settings.SetString(StateKey, value ?? "");
    }

    public static float lastAdRevenue
    {
        get => Settings.GetFloat(LastAdRevenueKey, 0f);
        set => Settings.SetFloat(LastAdRevenueKey, value);
    }

    /// <summary>An account id counts only when it is longer than 6 characters.</summary>
    public static bool HasSavedGUID => savedGUID.Length > 6;

    public static bool isZBDLinked => !string.IsNullOrEmpty(ZBDUserName) && ZBDUserName != "null";

    // ----- lifecycle -----

    public override void Awake()
    {
        instanceRef.Set(this);
        baseUrl = server switch
        {
            SERVER.LIVE => settings.LiveUrl,
            SERVER.DEV => settings.DevUrl,
            _ => baseUrl,
        };
    }

    public override void Start()
    {
        // before the login, so a link the game was opened with is waiting for the session it needs
        ZBDDeepLink.Listen();
        if (HasSavedGUID) Login();
        else if (!startedlogin)
        {
            Login();
            startedlogin = true;
        }

        if (RemoteConfigManager.IsRemoteConfigReady()) GetShowZBD();
        else if (!showZBDSubscribed)
        {
            // once for the run: every level wakes a new client, and one read per report is enough
            RemoteConfigManager.onRemoteConfigFetched += GetShowZBD;
            showZBDSubscribed = true;
        }
    }

    // ----- session -----

    public static void Login()
    {
        var payload = new JsonObject { ["exchangeCode"] = "noCode" };
        if (HasSavedGUID) payload["GUID"] = savedGUID;
        Send("login", payload, OnLoginAnswer);
        // one check waits at a time: a login per level while offline must not add a retry chain per level
        if (loginCheckPending) return;
        loginCheckPending = true;
        CInvoker.InvokeDelayed(() =>
        {
            loginCheckPending = false;
            if (!isLoggedIn || !isLoggedInGame) Login();
        }, LoginCheckSeconds, "");
    }

    static void OnLoginAnswer(bool success, JsonNode answer)
    {
        if (!success) return;
        var guid = ZBDJson.Text(answer, "GUID") ?? "";
        if (guid.Length <= 6 || guid == "null" || ZBDJson.Has(answer, "error") || ZBDJson.IsFalse(answer, "success"))
        {
            // a refusal or a broken answer must not cost the player the account they have
            EngineLog.Warning($"ZBDAPI: the login answer carries no usable account id ({ZBDLogMask.Json(answer)}); the stored account stays and the login is tried again.");
            return;
        }
        savedGUID = guid;
        ZBDUserName = ZBDJson.Text(answer, "gamerTag") ?? "null";
        isLoggedIn = true;
        Raise(onLoggedIn);
        Raise(onZbdUpdated);
        LoginGame(instance?.ZBDGameID ?? settings.GameId);
    }

    public static void LoginGame(string gameID)
    {
        ZBDAPI.gameID = gameID;
        Send("ZBD/loginGame", new JsonObject { ["GUID"] = savedGUID, ["gameID"] = gameID }, (success, answer) =>
        {
            if (!success) return;
            var key = ZBDJson.Text(answer, "publicKey");
            if (!EncryptionHelper.IsPublicKey(key))
            {
                EngineLog.Warning("ZBDAPI: the game login answer carries no RSA public key; the stored key stays and the login is tried again.");
                return;
            }
            savedZBDpKey = key!;
            isLoggedInGame = true;
            Raise(onLoggedInGame);
            GetGameData();
            GetSpinData();
            GetAllStreakData();
            GetUserStreakData();
        });
    }

    public static void GetShowZBD()
    {
        var (found, value) = RemoteConfigManager.GetParameter("SHOW_ZBD_LOGIN", false);
        showZBDLogin = value;
        if (found || showZBDRetryPending) return;
        showZBDRetryPending = true;
        CInvoker.InvokeDelayed(() =>
        {
            showZBDRetryPending = false;
            GetShowZBD();
        }, RemoteFlagRetrySeconds, "");
    }

    // ----- transfers -----

    /// <summary>A new, not yet started POST of the payload to the function.</summary>
    public IEnumerator Post(string function, JsonObject payload, Action<bool, JsonNode>? callback) => ZBDTransfer.Run(function, payload, callback);

    static float DrawPiggy() => Random.Shared.NextSingle();

    /// <summary>A new, not yet started GET of the function.</summary>
    public IEnumerator Get(string function, Action<bool, JsonNode>? callback) => ZBDTransfer.Run(function, null, callback);

    public void DoPost(string function, JsonObject payload, Action<bool, JsonNode>? callback) => StartRoutine(Post(function, payload, callback));

    public void DoGet(string function, Action<bool, JsonNode>? callback) => StartRoutine(Get(function, callback));

    /// <summary>
    /// Starts a transfer on the current instance, or on the persistent host for those whose answer must
    /// reach a screen across a level reload. Without a client in the scene the callback hears so at once.
    /// </summary>
    static void Send(string function, JsonObject? payload, Action<bool, JsonNode>? callback, bool persistent = false, Action? notDelivered = null)
    {
        var host = instance;
        if (host is null)
        {
            EngineLog.Warning($"ZBDAPI: no rewards client in this scene; {function} is not sent.");
            if (callback is not null) callback(false, ZBDJson.Failure("no rewards client in this scene"));
            notDelivered?.Invoke();
            return;
        }
        var routine = ZBDTransfer.Run(function, payload, callback, notDelivered);
        if (persistent) ZBDPersistentHost.Instance.StartRoutine(routine);
        else host.StartRoutine(routine);
    }

    // a listener that fails is logged; the others still hear, and the answer's next steps still run
    static void Raise(Action? evt)
    {
        if (evt is null) return;
        foreach (var listener in evt.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { EngineLog.Error("ZBDAPI: a listener failed: " + e); }
        }
    }

    /// <summary>Runs a caller's callback so that the steps after it run even when it fails.</summary>
    static void Safely(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineLog.Error("ZBDAPI: a request's callback failed: " + e); }
    }

    static void Raise<T>(Action<T>? evt, T argument)
    {
        if (evt is null) return;
        foreach (var listener in evt.GetInvocationList())
        {
            try { ((Action<T>)listener)(argument); }
            catch (Exception e) { EngineLog.Error("ZBDAPI: a listener failed: " + e); }
        }
    }

    /// <summary>Back to a fresh process (tests and a new game start).</summary>
    internal static void Reset()
    {
        instanceRef = default;
        RewardsSettings.Current = RewardsSettings.FromEnvironment(Environment.GetEnvironmentVariable);
        baseUrl = settings.LiveUrl;
        isLoggedIn = isLoggedInGame = false;
        ZBDUserName = null;
        localGameData = null;
        spinData = null;
        spinRewardData = null;
        userStreakData = null;
        streakData = null;
        showZBDLogin = false;
        addToPiggyBankChance = 0.1f;
        piggyDraw = DrawPiggy;
        currentWithdrawLimit = 0;
        startedlogin = false;
        showZBDSubscribed = showZBDRetryPending = loginCheckPending = false;
        onLoggedIn = onLoggedInGame = onGotGameData = onZbdUpdated = onGotAllStreakData = onGotUserStreakData = null;
        onGotSpinData = null;
        onGotSpinRewardData = null;
        ZBDTransfer.Reset();
        ZBDDeepLink.Reset();
        secureRandom = SecureFill;
        UIZBDScreen.ResetStatics();
        UiSatsBalance.ResetStatics();
        UIStreakReward.ResetListeners();
        Platform.Browser.Browser.ResetShared();
        Platform.DeepLinks.DeepLinks.ResetShared();
    }
}
