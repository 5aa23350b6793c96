/*
 * Does the work behind each backend path, on accounts held in an AccountStore and with amounts
 * taken from BackendRules. Handle checks path, method and body, finds the account, and either
 * serves a plain path at once or decrypts the request's "data" and runs a handler inside
 * AccountStore.Change. A client therefore logs in for an account id, then calls ZBD/loginGame for
 * the public key, and only then can use the encrypted paths. Wallet linking has two steps joined
 * by linkCodes: Authorize issues a code and Link spends it.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace RewardsBackend;

/// <summary>
/// The backend's paths and their work: accounts and logins, the balance, rewards, the daily spin and
/// streak, cash-outs with their daily limit and captcha, and wallet linking. Refusals are answered with
/// status 200 and {"success": false, "error": ...}.
/// </summary>
public sealed class RewardsApi
{
    /// <summary>Every path with its method.</summary>
    public static readonly IReadOnlyDictionary<string, string> Paths = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["login"] = "POST",
        ["ZBD/loginGame"] = "POST",
        ["ZBD/getGameData"] = "POST",
        ["ZBD/getReward"] = "POST",
        ["ZBD/doubleLastReward"] = "POST",
        ["ZBD/watchedAd"] = "POST",
        ["ZBD/getGameRVReward"] = "POST",
        ["ZBD/getSpindata"] = "POST",
        ["ZBD/doSpin"] = "POST",
        ["ZBD/getGameStreakData"] = "POST",
        ["ZBD/getUserStreakData"] = "POST",
        ["ZBD/claimUserStreak"] = "POST",
        ["ZBD/requestCashout"] = "POST",
        ["getWithdrawLimit"] = "GET",
        ["Captcha/GetCaptcha"] = "POST",
        ["Captcha/Verify"] = "POST",
        ["Captcha/verified"] = "POST",
        ["linkZBD"] = "POST",
        ["logOutZBD"] = "POST",
    };

    /// <summary>The wallet service's authorization page, which this backend stands in for too.</summary>
    public const string AuthorizePath = "v0/oauth2/authorize";

    /// <summary>
    /// One issued code: the challenge its verifier must hash to, and when it expires. A used code
    /// stays in the dictionary, so a second try hears "code already used" and not "invalid code".
    /// </summary>
    sealed record LinkCode(string Challenge, DateTime ExpiresUtc)
    {
        public bool Used { get; set; }
    }

    /// <summary>
    /// Keyed by the code, guarded by a lock on the dictionary itself, and held in memory only, so a
    /// restart forgets pending links.
    /// </summary>
    readonly Dictionary<string, LinkCode> linkCodes = new(StringComparer.Ordinal);

    readonly AccountStore accounts;
    readonly BackendKeys keys;
    readonly BackendRules rules;
    readonly Func<DateTime> utcNow;
    /// <summary>
    /// Picks wheel prizes, captcha phrases and the picture's noise; passing a seeded one makes them
    /// repeatable. Link codes come from the cryptographic generator instead.
    /// </summary>
    readonly Random random;

    public RewardsApi(AccountStore accounts, BackendKeys keys, BackendRules rules, Func<DateTime>? utcNow = null, Random? random = null)
    {
        this.accounts = accounts;
        this.keys = keys;
        this.rules = rules;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.random = random ?? new Random();
    }

    /// <summary>
    /// The order of checks decides the answer: an unknown path gives 404, a wrong method 405, a
    /// missing or non-object body 400. From the account lookup on, refusals come with status 200.
    /// Paths compare case-sensitively and carry no leading slash.
    /// </summary>
    public Reply Handle(string method, string path, JsonObject? body)
    {
        if (!Paths.TryGetValue(path, out var expected)) return new Reply(404, new JsonObject { ["success"] = false, ["error"] = "no such path" });
        if (!string.Equals(method, expected, StringComparison.Ordinal)) return new Reply(405, new JsonObject { ["success"] = false, ["error"] = "method not allowed" });
        // Answered before the body check because this is the one GET path, and it needs neither
        // body nor account.
        if (path == "getWithdrawLimit") return Reply.Ok(new JsonObject { ["withdrawLimit"] = rules.WithdrawLimit });
        if (body is null) return new Reply(400, new JsonObject { ["success"] = false, ["error"] = "the body is no JSON object" });
        if (path == "login") return Login(body);

        // Unlike Login, an unknown id is refused here and no account is made for it.
        var account = accounts.Find(Text(body, "GUID"));
        if (account is null) return Reply.Refuse("unknown account");
        switch (path)
        {
            case "ZBD/loginGame":
                if (!GameAccepted(Text(body, "gameID"))) return Reply.Refuse("unknown game", account);
                return Reply.Ok(new JsonObject { ["success"] = true, ["publicKey"] = keys.PublicKeyPem }, account);
            case "Captcha/GetCaptcha": return GetCaptcha(account);
            case "Captcha/Verify": return VerifyCaptcha(account, Text(body, "phrase"));
            case "Captcha/verified": return Reply.Ok(new JsonObject { ["success"] = true, ["verified"] = !account.RequireCaptcha }, account);
            case "linkZBD": return Link(account, Text(body, "code"), Text(body, "verifier"));
            case "logOutZBD":
                // Change, not a bare assignment, so that the store's lock is held and the file is
                // written.
                accounts.Change(account, a => a.GamerTag = null);
                return Reply.Ok(new JsonObject { ["success"] = true }, account);
        }

        // the rest carry their values encrypted in "data"
        var data = keys.TryDecrypt(Text(body, "data"));
        // "noPKey" is six characters and so not valid Base64; it ends up here like any
        // undecryptable text and is told apart only to give a more helpful error.
        if (data is null) return Reply.Refuse(Text(body, "data") == "noPKey" ? "no key: log in to the game first" : "data does not decrypt", account);
        JsonObject? inner;
        try { inner = JsonNode.Parse(data) as JsonObject; }
        catch (System.Text.Json.JsonException) { inner = null; }
        // Valid JSON that is an array or a bare value also lands here, since the cast to
        // JsonObject gives null.
        if (inner is null) return Reply.Refuse("data is no JSON object", account, data);
        if (!GameAccepted(Text(inner, "gameID"))) return Reply.Refuse("unknown game", account, data);

        // Check and update run under one hold of the store's lock, so two simultaneous requests
        // cannot both take the last spin. NewDay must come first, or the handlers would judge
        // today by yesterday's counters. The file is written afterwards even when the handler
        // refuses.
        var reply = accounts.Change(account, a =>
        {
            NewDay(a);
            return path switch
            {
                "ZBD/getGameData" => Reply.Ok(GameData(a)),
                "ZBD/getReward" => Reward(a),
                "ZBD/doubleLastReward" => DoubleLastReward(a),
                "ZBD/watchedAd" => WatchedAd(a, inner),
                "ZBD/getGameRVReward" => RewardedVideoBonus(a),
                "ZBD/getSpindata" => Reply.Ok(SpinData(a)),
                "ZBD/doSpin" => Spin(a),
                "ZBD/getGameStreakData" => Reply.Ok(StreakTable()),
                "ZBD/getUserStreakData" => Reply.Ok(UserStreak(a)),
                "ZBD/claimUserStreak" => ClaimStreak(a),
                "ZBD/requestCashout" => Cashout(a, inner),
                _ => new Reply(404, new JsonObject { ["success"] = false, ["error"] = "no such path" }),
            };
        });
        // The handlers leave these two out of their replies; the server needs them for its journal
        // and for the balance in its log line.
        return reply with { Account = account, DecryptedData = data };
    }

    Reply Login(JsonObject body)
    {
        // an id the backend does not know (a lost accounts file) gets a new account rather than a refusal
        var account = accounts.Find(Text(body, "GUID"));
        if (account is null)
        {
            account = accounts.Create();
            // Create only adds the account in memory; this Change saves it. The captcha rule has
            // to be copied because a fresh Account has RequireCaptcha set to true.
            accounts.Change(account, a =>
            {
                a.Satoshi = rules.StartingBalance;
                a.RequireCaptcha = rules.RequireCaptcha;
                return 0;
            });
        }
        accounts.Save();
        return Reply.Ok(new JsonObject { ["success"] = true, ["GUID"] = account.Id, ["gamerTag"] = account.GamerTag }, account);
    }

    /// <summary>
    /// An empty or missing id is refused even when the rules take any game.
    /// </summary>
    bool GameAccepted(string? gameId) => !string.IsNullOrEmpty(gameId) && (rules.GameId is null || rules.GameId == gameId);

    /// <summary>
    /// The UTC day as text, worked out anew at each read and compared with the days stored on an
    /// account.
    /// </summary>
    string Today => utcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Daily counters are reset lazily, at the first encrypted request of a day, with no timer. The
    /// test is for a different day, not a later one, so a clock set back resets them too. Streak
    /// fields span days and stay untouched.
    /// </summary>
    void NewDay(Account a)
    {
        if (a.Day == Today) return;
        a.Day = Today;
        a.DailySpinCount = 0;
        a.SatsConsumed = 0;
        a.DailyRvClaimed = 0;
    }

    static JsonObject GameData(Account a) => new()
    {
        ["Satoshi"] = a.Satoshi,
        ["lastRewardTime"] = a.LastRewardTime,
        ["dailyRvClaimed"] = a.DailyRvClaimed,
        ["satsConsumed"] = a.SatsConsumed,
    };

    Reply Reward(Account a)
    {
        a.Satoshi += rules.LevelReward;
        a.LastReward = rules.LevelReward;
        a.LastRewardTime = utcNow().ToString("O", CultureInfo.InvariantCulture);
        return Reply.Ok(new JsonObject { ["success"] = true, ["reward"] = rules.LevelReward });
    }

    static Reply DoubleLastReward(Account a)
    {
        if (a.LastReward <= 0) return Reply.Refuse("no reward to double");
        double reward = a.LastReward;
        a.Satoshi += reward;
        // Spends the reward, so it doubles once: after a level's 5 sats the first call adds 5 more
        // and the next is refused until Reward sets it again.
        a.LastReward = 0;
        return Reply.Ok(new JsonObject { ["success"] = true, ["reward"] = reward });
    }

    Reply WatchedAd(Account a, JsonObject inner)
    {
        double revenue = Number(inner, "adRevenue");
        // the player's share of what the ad earned; a missing, negative or unreadable revenue earns nothing
        double earned = double.IsFinite(revenue) ? Math.Max(0, revenue) * rules.SatsPerRevenueDollar : 0;
        // With a rate of 500, revenue of 0.005 adds 2.5 sats. Fractions stay in the balance, as
        // Cashout pays whole sats only.
        a.Satoshi += earned;
        // the piggy bank fills with a thousandth of a sat per revenue unit, as a stand-in for real sharing
        if (inner["addToPiggy"] is JsonValue v && v.TryGetValue<bool>(out var piggy) && piggy) a.Piggy += revenue * 1000;
        return Reply.Ok(new JsonObject { ["success"] = true, ["earned"] = earned, ["piggy"] = a.Piggy });
    }

    Reply RewardedVideoBonus(Account a)
    {
        if (a.DailyRvClaimed >= rules.DailyRewardedVideoBonuses) return Reply.Refuse("daily video bonuses used up");
        a.Satoshi += rules.RewardedVideoBonus;
        // Counted before "remaining" is worked out: with five allowed, the first claim reports 4
        // left and the fifth 0.
        a.DailyRvClaimed++;
        return Reply.Ok(new JsonObject
        {
            ["success"] = true,
            ["amount"] = rules.RewardedVideoBonus,
            ["remaining"] = rules.DailyRewardedVideoBonuses - a.DailyRvClaimed,
        });
    }

    JsonObject SpinData(Account a) => new()
    {
        ["playerData"] = new JsonObject { ["lastSpin"] = a.LastSpin, ["dailySpinCount"] = a.DailySpinCount },
        ["spinData"] = new JsonArray(rules.Wheel.Select(w => (JsonNode)w).ToArray()),
    };

    Reply Spin(Account a)
    {
        // Built by hand instead of with Reply.Refuse because this refusal also carries a "reward"
        // of 0.
        if (a.DailySpinCount >= rules.DailySpins)
            return Reply.Ok(new JsonObject { ["success"] = false, ["reward"] = 0, ["error"] = "no spins left today" });
        // Each slot is equally likely, one in eight for the default wheel. The reply names the
        // prize's value, not its slot.
        double prize = rules.Wheel[random.Next(rules.Wheel.Length)];
        a.Satoshi += prize;
        a.DailySpinCount++;
        a.LastSpin = utcNow().ToString("O", CultureInfo.InvariantCulture);
        return Reply.Ok(new JsonObject { ["success"] = true, ["reward"] = prize });
    }

    JsonObject StreakTable()
    {
        var days = new JsonArray();
        // Days are numbered from 0, matching the index that UserStreak reports.
        for (int i = 0; i < rules.StreakRewards.Length; i++)
            days.Add(new JsonObject { ["day"] = i, ["rewardType"] = "satoshi", ["rewardAmount"] = rules.StreakRewards[i] });
        return new JsonObject { ["data"] = days };
    }

    string Yesterday => utcNow().AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// CurrentStreak counts claims from 1, while the answer is an index from 0. With three claims
    /// in a row, the last today, it is 3 - 1 = 2; with the last yesterday it is 3, the day still to
    /// claim; with an older last claim it is 0.
    /// </summary>
    JsonObject UserStreak(Account a)
    {
        bool claimedToday = a.LastStreakClaimDay == Today;
        // the table's index of today's day: the one claimed today, else the next one; a day missed starts over
        int streak = claimedToday ? a.CurrentStreak - 1 : a.LastStreakClaimDay == Yesterday ? a.CurrentStreak : 0;
        // Past the table's end the index wraps: seven claims up to yesterday give 7 % 7 = 0 with
        // the default seven rewards.
        streak %= rules.StreakRewards.Length;
        // The next UTC midnight after a claim, otherwise the present moment. The clock must not
        // return local times: the zero offset below throws for those wherever local time differs
        // from UTC.
        var next = claimedToday ? utcNow().Date.AddDays(1) : utcNow();
        return new JsonObject
        {
            ["canClaim"] = !claimedToday,
            ["nextClaim"] = new DateTimeOffset(next, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            ["currentStreak"] = streak,
        };
    }

    Reply ClaimStreak(Account a)
    {
        if (a.LastStreakClaimDay == Today) return Reply.Refuse("already claimed today");
        // Goes on only from a claim made yesterday; a gap or a first claim starts at 1.
        a.CurrentStreak = a.LastStreakClaimDay == Yesterday ? a.CurrentStreak + 1 : 1;
        a.LastStreakClaimDay = Today;
        // The count keeps growing while the reward wraps: the eighth day pays entry (8 - 1) % 7 =
        // 0, which is 2 sats by default. The reply's "currentStreak" is this count, not an index.
        double amount = rules.StreakRewards[(a.CurrentStreak - 1) % rules.StreakRewards.Length];
        a.Satoshi += amount;
        return Reply.Ok(new JsonObject { ["success"] = true, ["reward"] = amount, ["currentStreak"] = a.CurrentStreak });
    }

    /// <summary>
    /// Pays as much as balance and daily limit allow; the request names no amount. Every refusal
    /// comes before the first change, so a refused cash-out leaves balance and counter as they
    /// were.
    /// </summary>
    Reply Cashout(Account a, JsonObject inner)
    {
        if (a.RequireCaptcha) return Reply.Refuse("require captcha");
        // no "gamertag" member pays the linked wallet; a member, even empty, names the wallet
        string? target = inner.ContainsKey("gamertag") ? Text(inner, "gamertag") ?? "" : a.GamerTag;
        // Null means no member and no linked wallet. An empty or non-string member gives "" and
        // meets the next check.
        if (target is null) return Reply.Refuse("no wallet linked");
        if (target.Length == 0) return Reply.Refuse("no gamertag given");
        double room = rules.WithdrawLimit - a.SatsConsumed;
        if (room <= 0) return Reply.Refuse("daily limit reached");
        // With a balance of 620.7, a limit of 500 and 100 already consumed, the room is 400: 400
        // is paid and 220.7 stays. A balance of 0.9 floors to 0 and is refused.
        double amount = Math.Floor(Math.Min(a.Satoshi, room));
        if (amount <= 0) return Reply.Refuse("nothing to cash out");
        a.Satoshi -= amount;
        a.SatsConsumed += amount;
        return Reply.Ok(new JsonObject { ["success"] = true, ["consumed"] = amount, ["gamertag"] = target });
    }

    Reply GetCaptcha(Account account)
    {
        var phrase = CaptchaImage.NewPhrase(random);
        // A new picture overwrites the stored phrase, so an earlier picture can no longer be
        // solved.
        accounts.Change(account, a => a.CaptchaPhrase = phrase);
        var png = CaptchaImage.Png(phrase, random);
        return Reply.Ok(new JsonObject
        {
            ["success"] = true,
            ["png"] = new JsonObject { ["type"] = "Buffer", ["data"] = new JsonArray(png.Select(b => (JsonNode)(int)b).ToArray()) },
        }, account);
    }

    /// <summary>
    /// Compares and clears the phrase in one Change, so a second guess needs a new picture. Without
    /// a stored phrase the answer is wrong whatever was sent. Success lifts RequireCaptcha for
    /// good, as nothing here sets it again on an existing account.
    /// </summary>
    Reply VerifyCaptcha(Account account, string? phrase)
    {
        bool passed = accounts.Change(account, a =>
        {
            bool ok = a.CaptchaPhrase is not null && string.Equals(a.CaptchaPhrase, phrase?.Trim(), StringComparison.Ordinal);
            a.CaptchaPhrase = null; // one guess per picture
            if (ok) a.RequireCaptcha = false;
            return ok;
        });
        return passed ? Reply.Ok(new JsonObject { ["success"] = true }, account) : Reply.Refuse("invalid captcha", account);
    }

    /// <summary>
    /// The authorization page: checks the game's registration, the response type and the S256
    /// challenge, then sends the player back to the redirect with a one-time code and the state (or,
    /// when the player refuses, "error=access_denied").
    /// </summary>
    public Reply Authorize(string method, string queryText)
    {
        if (method != "GET") return new Reply(405, new JsonObject { ["error"] = "method not allowed" });
        var q = Query(queryText);
        string? Get(string name) => q.TryGetValue(name, out var v) ? v : null;
        // The first failing check names the problem. It is answered with 400 and not by a
        // redirect, and no code is issued.
        string? problem =
            Get("client_id") != rules.ClientId ? "unknown client_id"
            : Get("redirect_uri") != rules.RedirectUrl ? "redirect_uri is not registered for this client"
            : Get("response_type") != "code" ? "response_type must be code"
            : Get("code_challenge_method") != "S256" ? "code_challenge_method must be S256"
            : !IsChallenge(Get("code_challenge")) ? "code_challenge must be 43 Base64url characters"
            : string.IsNullOrEmpty(Get("state")) ? "state is missing"
            : null;
        if (problem is not null) return new Reply(400, new JsonObject { ["error"] = "invalid_request", ["error_description"] = problem });
        // Query has already unescaped the state, so it is escaped again to come back to the game
        // unchanged.
        var state = Uri.EscapeDataString(Get("state")!);
        if (rules.DenyLink) return Reply.Redirect(rules.RedirectUrl + "?error=access_denied&state=" + state);
        // 32 random bytes make 43 Base64url characters, which can stand in an address without
        // escaping.
        var code = Base64Url(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        lock (linkCodes) linkCodes[code] = new LinkCode(Get("code_challenge")!, utcNow() + rules.LinkCodeLifetime);
        return Reply.Redirect(rules.RedirectUrl + "?code=" + code + "&state=" + state);
    }

    /// <summary>
    /// Completes a link: the caller shows it began the authorization by sending the verifier whose
    /// hash was given to Authorize as the challenge.
    /// </summary>
    Reply Link(Account account, string? code, string? verifier)
    {
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(verifier)) return Reply.Refuse("invalid code", account);
        string? problem;
        // Looking the code up and marking it used happen under one lock, so two requests cannot
        // both spend it.
        lock (linkCodes)
        {
            if (!linkCodes.TryGetValue(code, out var issued)) problem = "invalid code";
            else if (issued.Used) problem = "code already used";
            else if (utcNow() > issued.ExpiresUtc) problem = "code expired";
            else
            {
                // a code is spent by any attempt, so a wrong verifier cannot be retried against it
                issued.Used = true;
                // A SHA-256 hash is 32 bytes, hence 43 characters without padding, the form
                // IsChallenge demanded of the stored challenge.
                var expected = Base64Url(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(verifier)));
                problem = expected == issued.Challenge ? null : "invalid verifier";
            }
        }
        // The codes' lock is already released here, so it is never held while the store takes its
        // own lock or writes the file.
        if (problem is not null) return Reply.Refuse(problem, account);
        accounts.Change(account, a => a.GamerTag = rules.LinkGamertag);
        return Reply.Ok(new JsonObject { ["success"] = true }, account);
    }

    static bool IsChallenge(string? s) => s is { Length: 43 } && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    static Dictionary<string, string> Query(string text)
    {
        var q = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            var name = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            // Plus signs turn into spaces before unescaping, so an escaped "%2B" stays a plus. A
            // repeated name keeps its last value, and a name without "=" gets an empty one.
            q[name] = Uri.UnescapeDataString(eq < 0 ? "" : pair[(eq + 1)..].Replace('+', ' '));
        }
        return q;
    }

    /// <summary>
    /// Null for a missing member, a JSON null and any value that is not a string, so callers treat
    /// these alike.
    /// </summary>
    static string? Text(JsonObject o, string member) =>
        o[member] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Takes a JSON number or a numeric string such as "0.01"; anything else gives 0. A string can
    /// also parse to NaN, which is why WatchedAd tests for a finite value.
    /// </summary>
    static double Number(JsonObject o, string member) =>
        o[member] is JsonValue v && (v.TryGetValue<double>(out var d) || (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))) ? d : 0;
}
