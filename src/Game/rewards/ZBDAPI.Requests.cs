using System.Text.Json.Nodes;

namespace Game.Rewards;

// One static operation per backend function: its path, its body, and what its answer changes.
public partial class ZBDAPI
{
    public const string CashoutPath = "ZBD/requestCashout";
    public const int FallbackWithdrawLimit = 300;
    public const float RewardedBonusDelaySeconds = 0.2f;

    /// <summary>The encrypted body: the account id in clear, the game id and the request's values encrypted in "data".</summary>
    static JsonObject Encrypted(JsonObject? more = null)
    {
        var inner = new JsonObject { ["gameID"] = gameID };
        if (more is not null)
            foreach (var (key, value) in more.ToList())
            {
                more.Remove(key);
                inner[key] = value;
            }
        return new JsonObject { ["GUID"] = savedGUID, ["data"] = EncryptData(inner) };
    }

    public static string EncryptData(JsonObject data) => EncryptionHelper.EncryptData(data, savedZBDpKey);

    public static void GetGameData() => Send("ZBD/getGameData", Encrypted(), (success, answer) =>
    {
        if (!success) return;
        if (ZBDJson.Read<ZBDGameData>(answer) is not { } data) return;
        localGameData = data;
        Raise(onGotGameData);
    });

    public static void GetReward() => GetReward(null);

    /// <summary>
    /// The level reward; <paramref name="notDelivered"/> hears when the claim never reached the backend,
    /// and the claim outlives a level reload, so its answer is never lost on the way.
    /// </summary>
    public static void GetReward(Action? notDelivered) => Send("ZBD/getReward", Encrypted(), (success, answer) =>
    {
        if (!success) return;
        // before the first balance record the next game-data answer brings the balance
        if (localGameData is null) return;
        localGameData.Satoshi += ZBDJson.Number(answer, "reward");
        Raise(onGotGameData);
    }, persistent: notDelivered is not null, notDelivered: notDelivered);

    public static void DoubleLastReward() => Send("ZBD/doubleLastReward", Encrypted(), (success, _) =>
    {
        if (success) GetGameData();
    });

    public static void WatchedAd(double adAmount)
    {
        bool addToPiggy = piggyDraw() < addToPiggyBankChance;
        var body = Encrypted(new JsonObject { ["adRevenue"] = adAmount, ["addToPiggy"] = addToPiggy });
        lastAdRevenue = (float)adAmount;
        Send("ZBD/watchedAd", body, null);
    }

    public static void GetGameRVReward()
    {
        // the revenue is read when the request leaves: the video's own report may arrive just after
        // the player was told it was watched, and it belongs to this bonus
        CInvoker.InvokeDelayed(() => Send("ZBD/getGameRVReward", Encrypted(new JsonObject { ["adRevenue"] = lastAdRevenue }), (success, _) =>
        {
            if (success) GetGameData();
            lastAdRevenue = 0f;
        }), RewardedBonusDelaySeconds, "");
    }

    /// <summary>Opens the sats bonus offer of this scene.</summary>
    public static void ShowSatsRVScreen() => UISatsRV.instance.OrNull()?.Show();

    public static void GetSpinData() => Send("ZBD/getSpindata", Encrypted(), (_, answer) =>
    {
        // a failed read still tells the wheel, with a record of initial values
        spinData = (ZBDJson.Read<SpinData>(answer) ?? new SpinData()).Completed();
        Raise(onGotSpinData, spinData);
    });

    public static void DoSpin() => Send("ZBD/doSpin", Encrypted(), (_, answer) =>
    {
        spinRewardData = ZBDJson.Read<SpinRewardData>(answer) ?? new SpinRewardData();
        Raise(onGotSpinRewardData, spinRewardData);
    });

    public static void GetAllStreakData() => Send("ZBD/getGameStreakData", Encrypted(), (success, answer) =>
    {
        if (!success || ZBDJson.Read<StreakData>(answer) is not { } data) return;
        streakData = data.Completed();
        Raise(onGotAllStreakData);
    });

    public static void GetUserStreakData() => Send("ZBD/getUserStreakData", Encrypted(), (success, answer) =>
    {
        if (!success || ZBDJson.Read<UserStreakData>(answer) is not { } data) return;
        userStreakData = data;
        Raise(onGotUserStreakData);
    });

    /// <summary>Claims today's streak reward; the answer reaches the screen even after a level reload.</summary>
    public static void ClaimUserDailyReward(Action<bool>? callback) => Send("ZBD/claimUserStreak", Encrypted(), (success, answer) =>
    {
        Safely(() => callback?.Invoke(success && ZBDJson.IsTrue(answer, "success")));
        if (!success) return;
        GetUserStreakData();
        GetGameData();
    }, persistent: true);

    /// <summary>
    /// Asks for a cash-out: with no gamertag to the linked wallet, with one (even empty) to that
    /// gamertag. The answer reaches the wallet screen even after a level reload; the balance is read
    /// again after every answer.
    /// </summary>
    public static void requestPayout(string? gamertag, Action<bool, JsonNode>? callback)
    {
        var more = gamertag is null ? null : new JsonObject { ["gamertag"] = gamertag };
        Send(CashoutPath, Encrypted(more), (success, answer) =>
        {
            Safely(() => callback?.Invoke(success, answer));
            GetGameData();
        }, persistent: true);
    }

    public static void GetWithdrawLimit(Action<int>? callback) => Send("getWithdrawLimit", null, (success, answer) =>
    {
        if (!success)
        {
            callback?.Invoke(FallbackWithdrawLimit);
            return;
        }
        currentWithdrawLimit = (int)Math.Clamp(Math.Round(ZBDJson.Number(answer, "withdrawLimit")), int.MinValue, int.MaxValue);
        callback?.Invoke(currentWithdrawLimit);
    });

    /// <summary>The cached daily limit; asks the backend (and gives the fallback) while none is cached.</summary>
    public static int withdrawLimit
    {
        get
        {
            if (instance is null) return FallbackWithdrawLimit;
            if (currentWithdrawLimit != 0) return currentWithdrawLimit;
            GetWithdrawLimit(null);
            return FallbackWithdrawLimit;
        }
    }

    public static void GetCaptcha(Action<JsonNode>? callback) =>
        Send("Captcha/GetCaptcha", new JsonObject { ["GUID"] = savedGUID }, (_, answer) => callback?.Invoke(answer));

    public static void VerifyCaptcha(string phrase, Action<JsonNode>? callback) =>
        Send("Captcha/Verify", new JsonObject { ["GUID"] = savedGUID, ["phrase"] = phrase }, (_, answer) => callback?.Invoke(answer));

    public static void CaptchaVerified(Action<JsonNode>? callback) =>
        Send("Captcha/verified", new JsonObject { ["GUID"] = savedGUID }, (_, answer) => callback?.Invoke(answer));

    /// <summary>
    /// The wheel's prize into the balance record that was current when the spin was answered. No
    /// record: the next game data brings the balance. A record replaced since then came from the
    /// backend after the spin and already holds the prize.
    /// </summary>
    internal static void CreditSpinPrize(ZBDGameData? record, double prize)
    {
        if (record is null || !ReferenceEquals(record, localGameData)) return;
        record.Satoshi += prize;
        Raise(onGotGameData);
    }
}
