/*
 * Calls RewardsApi directly, with no socket, on a clock the tests move by assigning to a field
 * that the API reads through a lambda. The test framework builds a new instance for each test, so
 * each starts with its own store and account, while the key pair is shared. Call sends its fields
 * encrypted and Plain sends them open; both add the account's GUID. Tests also set and read the
 * Account object itself, which is the one the API works on, so a balance set there takes effect at
 * the next request.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using RewardsBackend;

namespace Game.Tests.Rewards;

/// <summary>The local backend's accounting, on a clock the test moves: the daily limits, the captcha and the streak.</summary>
public class BackendRulesTests
{
    DateTime now = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc);
    readonly BackendKeys keys = RewardsRig.SharedKeys.Value;
    readonly AccountStore accounts = new(null, _ => { });
    readonly RewardsApi api;
    readonly Account account;

    public BackendRulesTests()
    {
        // The fixed seed makes the API's random draws repeat from run to run.
        api = new RewardsApi(accounts, keys, new BackendRules(), () => now, new Random(7));
        account = accounts.Create();
    }

    /// <summary>
    /// Sends the fields as the client does: JSON, encrypted with the public key, then Base64.
    /// Properties are moved out of the argument, because a JSON node can have only one parent;
    /// ToList takes a copy so that removing them does not disturb the loop. The argument is empty
    /// afterwards, so each call needs a new object. RSA takes only a short message, so the fields
    /// must stay few.
    /// </summary>
    JsonObject Call(string path, JsonObject? more = null)
    {
        var inner = new JsonObject { ["gameID"] = "g" };
        if (more is not null) foreach (var (k, v) in more.ToList()) { more.Remove(k); inner[k] = v; }
        using var rsa = RSA.Create();
        rsa.ImportFromPem(keys.PublicKeyPem);
        var data = Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(inner.ToJsonString()), RSAEncryptionPadding.Pkcs1));
        // Going through text matters for numbers: a node built in memory may be readable only as
        // the type it was made from, while a parsed one converts to int or double as the
        // assertions ask.
        return Wire(api.Handle("POST", path, new JsonObject { ["GUID"] = account.Id, ["data"] = data }).Answer);
    }

    /// <summary>
    /// Adds the GUID to the caller's own object, which therefore must not hold one that is meant to
    /// survive.
    /// </summary>
    JsonObject Plain(string path, JsonObject body)
    {
        body["GUID"] = account.Id;
        return Wire(api.Handle("POST", path, body).Answer);
    }

    // the answer as the client reads it off the wire
    static JsonObject Wire(JsonNode answer) => (JsonObject)JsonNode.Parse(answer.ToJsonString())!;

    /// <summary>
    /// Gives null when the answer has no error.
    /// </summary>
    static string? Error(JsonObject answer) => (string?)answer["error"];

    [Fact]
    public void A_cash_out_needs_one_solved_captcha_and_stops_at_the_daily_limit_until_the_next_utc_day()
    {
        // 700 against a daily limit of 500: the first cash-out takes 500, and the remaining 200
        // have to wait for the next day.
        account.Satoshi = 700;
        var payout = () => Call("ZBD/requestCashout", new JsonObject { ["gamertag"] = "satoshi" });
        Assert.Equal("require captcha", Error(payout()));

        Plain("Captcha/GetCaptcha", new JsonObject());
        Assert.Equal("invalid captcha", Error(Plain("Captcha/Verify", new JsonObject { ["phrase"] = "nope" })));
        Assert.Equal("require captcha", Error(payout())); // a wrong guess spends the picture
        Plain("Captcha/GetCaptcha", new JsonObject());
        // The phrase is read from the account only after the second GetCaptcha, since each picture
        // has its own.
        Assert.True((bool)Plain("Captcha/Verify", new JsonObject { ["phrase"] = account.CaptchaPhrase })["success"]!);

        Assert.Equal(500.0, (double)payout()["consumed"]!);
        Assert.Equal("daily limit reached", Error(payout()));
        Assert.Equal(500.0, (double)Call("ZBD/getGameData")["satsConsumed"]!);
        // Midnight exactly, the first moment of the new UTC day. The captcha solved the day before
        // still counts, as no new one is asked for.
        now = now.AddDays(1).Date;
        Assert.Equal(200.0, (double)payout()["consumed"]!);
        Assert.Equal("nothing to cash out", Error(payout()));
        // The balance is 0 by now, yet the answer is about the wallet, so that check comes before
        // the one on the balance.
        Assert.Equal("no wallet linked", Error(Call("ZBD/requestCashout")));
    }

    [Fact]
    public void Two_spins_a_day_a_last_reward_doubled_once_and_a_streak_that_a_missed_day_breaks()
    {
        Assert.True((bool)Call("ZBD/doSpin")["success"]!);
        Assert.True((bool)Call("ZBD/doSpin")["success"]!);
        var third = Call("ZBD/doSpin");
        Assert.False((bool)third["success"]!);
        Assert.Equal(0.0, (double)third["reward"]!);
        Assert.Equal(2.0, (double)Call("ZBD/getSpindata")["playerData"]!["dailySpinCount"]!);

        // Taken after the spins, so their prizes are already in it. The reward and its one
        // doubling add 10 together, and the refused second doubling adds nothing.
        double before = account.Satoshi;
        Call("ZBD/getReward");
        Assert.True((bool)Call("ZBD/doubleLastReward")["success"]!);
        Assert.Equal("no reward to double", Error(Call("ZBD/doubleLastReward")));
        Assert.Equal(before + 10, account.Satoshi);

        Assert.True((bool)Call("ZBD/claimUserStreak")["success"]!);
        Assert.Equal("already claimed today", Error(Call("ZBD/claimUserStreak")));
        now = now.AddDays(1);
        Assert.Equal(0.0, (double)Call("ZBD/getSpindata")["playerData"]!["dailySpinCount"]!);
        Assert.Equal(2, (int)Call("ZBD/claimUserStreak")["currentStreak"]!);
        // Claims on the 26th and 27th made a streak of 2. The clock now reads the 29th with the
        // 28th missed, so the streak reads 0 and the next claim starts again at 1.
        now = now.AddDays(2);
        Assert.Equal(0.0, (double)Call("ZBD/getUserStreakData")["currentStreak"]!);
        Assert.Equal(1, (int)Call("ZBD/claimUserStreak")["currentStreak"]!);
    }

    /// <summary>
    /// The first two paths exist under the other method and the third not at all. The bodies are
    /// empty, so the method is judged before any account is looked up.
    /// </summary>
    [Theory]
    [InlineData("GET", "ZBD/getReward", 405)]
    [InlineData("POST", "getWithdrawLimit", 405)]
    [InlineData("POST", "ZBD/nothing", 404)]
    public void A_path_answers_only_its_own_method(string method, string path, int status) =>
        Assert.Equal(status, api.Handle(method, path, new JsonObject()).Status);

    [Fact]
    public void Data_that_is_missing_or_not_of_the_backends_key_is_refused_without_work()
    {
        account.Satoshi = 3;
        Assert.StartsWith("no key", Error((JsonObject)api.Handle("POST", "ZBD/getReward", new JsonObject { ["GUID"] = account.Id, ["data"] = "noPKey" }).Answer));
        Assert.Equal("data does not decrypt", Error((JsonObject)api.Handle("POST", "ZBD/getReward", new JsonObject { ["GUID"] = account.Id, ["data"] = "AAAA" }).Answer));
        // The data here would not decrypt either, so the answer shows that the account is looked
        // up first.
        Assert.Equal("unknown account", Error((JsonObject)api.Handle("POST", "ZBD/getReward", new JsonObject { ["GUID"] = "someone", ["data"] = "AAAA" }).Answer));
        Assert.Equal(3, account.Satoshi);
    }

    const string Redirect = "https://truckpark.app-links.example/onzbdlinked";

    /// <summary>
    /// The S256 form of PKCE: the verifier's SHA-256 in URL-safe Base64 without padding, 43
    /// characters for 32 bytes. The tests put it into the query unescaped, which a plus sign or an
    /// equals sign would not survive.
    /// </summary>
    static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).Replace('+', '-').Replace('/', '_').TrimEnd('=');

    /// <summary>The authorization page's answer: its status and the redirect's query.</summary>
    (int Status, Dictionary<string, string> Back) Authorize(string verifier, string? clientId = null, string method = "S256", string? redirect = null)
    {
        var query = "redirect_uri=" + Uri.EscapeDataString(redirect ?? Redirect) + "&scope=user&client_id=" + (clientId ?? new BackendRules().ClientId)
            + "&response_type=code&code_challenge=" + Challenge(verifier) + "&code_challenge_method=" + method + "&state=st-1";
        var reply = api.Authorize("GET", query);
        var back = new Dictionary<string, string>();
        // A refusal has no location and leaves the dictionary empty, so indexing it for a code
        // would throw.
        if (reply.Location is { } location)
        {
            Assert.StartsWith(Redirect + "?", location);
            // Each pair is cut at its first equals sign, so a value that contains one stays whole.
            foreach (var pair in new Uri(location).Query.TrimStart('?').Split('&'))
                back[pair[..pair.IndexOf('=')]] = Uri.UnescapeDataString(pair[(pair.IndexOf('=') + 1)..]);
        }
        return (reply.Status, back);
    }

    JsonObject Link(string code, string verifier) => Plain("linkZBD", new JsonObject { ["code"] = code, ["verifier"] = verifier, ["state"] = "st-1" });

    [Fact]
    public void A_link_code_links_once_for_the_verifier_it_was_issued_for_and_only_within_ten_minutes()
    {
        const string verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
        var (status, back) = Authorize(verifier);
        Assert.Equal(302, status);
        Assert.Equal("st-1", back["state"]);
        // Same length as the right verifier and different only in its first character.
        Assert.Equal("invalid verifier", Error(Link(back["code"], "x" + verifier[1..])));
        Assert.Equal("code already used", Error(Link(back["code"], verifier))); // the wrong try spent it
        Assert.Null(account.GamerTag);

        var fresh = Authorize(verifier).Back["code"];
        Assert.True((bool)Link(fresh, verifier)["success"]!);
        Assert.Equal("trucker", account.GamerTag);
        Assert.Equal("code already used", Error(Link(fresh, verifier)));
        Assert.Equal("invalid code", Error(Link("made-up", verifier)));

        var late = Authorize(verifier).Back["code"];
        // One second past the ten minutes. The code was never tried, so age alone is what refuses
        // it.
        now = now.AddMinutes(10).AddSeconds(1);
        Assert.Equal("code expired", Error(Link(late, verifier)));

        Plain("logOutZBD", new JsonObject());
        Assert.Null(account.GamerTag);
    }

    [Theory]
    [InlineData("client", 400)]
    [InlineData("redirect", 400)]
    [InlineData("plain method", 400)]
    [InlineData("denied", 302)]
    public void The_authorization_page_refuses_a_request_it_does_not_know(string fault, int status)
    {
        // A page with its own rules on the shared store and clock. Each case changes one thing in
        // an otherwise valid setup.
        var rules = new BackendRules { DenyLink = fault == "denied" };
        var page = new RewardsApi(accounts, keys, rules, () => now);
        var query = "redirect_uri=" + Uri.EscapeDataString(fault == "redirect" ? "https://elsewhere.example/onzbdlinked" : Redirect)
            + "&scope=user&client_id=" + (fault == "client" ? Guid.Empty.ToString() : rules.ClientId)
            + "&response_type=code&code_challenge=" + Challenge("v") + "&code_challenge_method=" + (fault == "plain method" ? "plain" : "S256") + "&state=st-1";
        var reply = page.Authorize("GET", query);
        Assert.Equal(status, reply.Status);
        // A denial goes back to the client with its state. The other three cases get a 400 and no
        // redirect at all.
        if (status == 302) Assert.Equal(Redirect + "?error=access_denied&state=st-1", reply.Location);
        else Assert.Null(reply.Location);
    }
}
