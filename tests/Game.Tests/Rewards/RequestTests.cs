/*
 * Checks the requests of the rewards client one by one against a local backend: path, method,
 * body, and the effect of the answer on the client's static data and events. A table of cases
 * drives one theory, which logs in, puts the account into a known state, makes the call and looks
 * at what the backend's journal gained. The remaining tests cover failures: reads that run out of
 * attempts, a spin cut off, a missing limit, and answers that arrive after the level was reloaded.
 */
using System.Text.Json.Nodes;
using RewardsBackend;

namespace Game.Tests.Rewards;

public class RequestTests
{
    const string G = RewardsRig.GameId;

    /// <summary>The events a request raises, counted.</summary>
    sealed class Heard
    {
        public int GameData, Spin, SpinReward, AllStreak, UserStreak, Zbd;
        public SpinData? SpinArg;
        public SpinRewardData? SpinRewardArg;

        /// <summary>
        /// Subscribes on construction and counts from then on, so it must be created after the
        /// login and setup reads, whose events would otherwise be included.
        /// </summary>
        public Heard()
        {
            ZBDAPI.onGotGameData += () => GameData++;
            ZBDAPI.onGotSpinData += d => { Spin++; SpinArg = d; };
            ZBDAPI.onGotSpinRewardData += d => { SpinReward++; SpinRewardArg = d; };
            ZBDAPI.onGotAllStreakData += () => AllStreak++;
            ZBDAPI.onGotUserStreakData += () => UserStreak++;
            ZBDAPI.onZbdUpdated += () => Zbd++;
        }
    }

    /// <summary>One request: what the game calls, where it goes, what it carries, and what its answer changes.</summary>
    sealed record Case(Action Call, string Path, string Method, string? Data, string? Plain, Action<RewardsRig, Heard> Then, string[]? Follows = null);

    /// <summary>
    /// The table's lambdas are static and share this slot for whatever a callback delivers. The
    /// theory empties it before each call so that an earlier case's answer cannot pass for a new
    /// one.
    /// </summary>
    static object? lastAnswer;

    /// <summary>
    /// A null Data leaves the decrypted text uncompared. A non-null Plain marks a body sent without
    /// encryption and lists its keys in order. Follows names further requests that must also be
    /// seen, in whatever order. The expected balances start from the 12.5 satoshi and last reward
    /// of 3 that the theory sets up.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["game data"] = new(ZBDAPI.GetGameData, "ZBD/getGameData", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(12.5, ZBDAPI.localGameData!.Satoshi);
            Assert.Equal(1, heard.GameData);
        }),
        ["level reward"] = new(ZBDAPI.GetReward, "ZBD/getReward", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(17.5, ZBDAPI.localGameData!.Satoshi); // added locally, no new read
            Assert.Equal(17.5, rig.Account.Satoshi);
            Assert.Equal(1, heard.GameData);
        }),
        ["double the last reward"] = new(ZBDAPI.DoubleLastReward, "ZBD/doubleLastReward", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            // The account's last reward of 3 is paid a second time. The new balance comes with the
            // game-data read that follows, which also raises the single event.
            Assert.Equal(12.5 + 3, ZBDAPI.localGameData!.Satoshi);
            Assert.Equal(1, heard.GameData);
        }, ["ZBD/getGameData"]),
        ["ad revenue"] = new(() => ZBDAPI.WatchedAd(0.0125), "ZBD/watchedAd", "POST", null, null, (rig, heard) =>
        {
            var data = rig.Backend.To("ZBD/watchedAd")[0].Data!;
            Assert.Equal(new[] { "gameID", "adRevenue", "addToPiggy" }, data.Select(m => m.Key));
            Assert.Equal(0.0125, (double)data["adRevenue"]!);
            // The client keeps the revenue as a float for a later bonus request, while the body
            // above carries the double it was given.
            Assert.Equal(0.0125f, ZBDAPI.lastAdRevenue);
            Assert.Equal(0, heard.GameData);
        }),
        // the revenue stored when the request leaves goes out: a report arriving just after the call belongs to it
        ["rewarded-video bonus"] = new(() => { ZBDAPI.lastAdRevenue = 0.5f; ZBDAPI.GetGameRVReward(); ZBDAPI.lastAdRevenue = 0.75f; },
            "ZBD/getGameRVReward", "POST", $$"""{"gameID":"{{G}}","adRevenue":0.75}""", null, (rig, heard) =>
        {
            Assert.Equal(22.5, ZBDAPI.localGameData!.Satoshi);
            // Once sent, the stored revenue goes back to zero, so the next bonus does not carry it
            // again.
            Assert.Equal(0f, ZBDAPI.lastAdRevenue);
        }, ["ZBD/getGameData"]),
        ["spin data"] = new(ZBDAPI.GetSpinData, "ZBD/getSpindata", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(1, heard.Spin);
            // The event hands out the very object kept in the static field, not a copy, so a
            // listener that changed it would change the client's data.
            Assert.Same(ZBDAPI.spinData, heard.SpinArg);
            // The account has one spin behind it today, and the next one is therefore offered for
            // a rewarded video.
            Assert.Equal(1, ZBDAPI.spinData!.playerData.dailySpinCount);
            Assert.True(ZBDAPI.spinData.playerData.isRVSpin);
            Assert.Equal(rig.Backend.Rules.Wheel, ZBDAPI.spinData.spinData);
        }),
        ["spin"] = new(ZBDAPI.DoSpin, "ZBD/doSpin", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(1, heard.SpinReward);
            Assert.True(ZBDAPI.spinRewardData!.success);
            // The backend picks the prize, so the test can only ask for one of the wheel's values.
            Assert.Contains(ZBDAPI.spinRewardData.reward, rig.Backend.Rules.Wheel);
            Assert.Equal(0, heard.GameData); // the wheel credits its prize when it stops
        }),
        ["streak table"] = new(ZBDAPI.GetAllStreakData, "ZBD/getGameStreakData", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(1, heard.AllStreak);
            Assert.Equal(7, ZBDAPI.streakData!.data.Count);
            Assert.Equal(("satoshi", 25.0), (ZBDAPI.streakData.data[6].rewardType, ZBDAPI.streakData.data[6].rewardAmount));
        }),
        ["user streak"] = new(ZBDAPI.GetUserStreakData, "ZBD/getUserStreakData", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(1, heard.UserStreak);
            Assert.True(ZBDAPI.userStreakData!.canClaim);
        }),
        ["claim the streak"] = new(() => ZBDAPI.ClaimUserDailyReward(ok => lastAnswer = ok), "ZBD/claimUserStreak", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            Assert.Equal(true, lastAnswer);
            // The claimed day adds 2 to the starting 12.5.
            Assert.Equal(14.5, ZBDAPI.localGameData!.Satoshi);
            Assert.False(ZBDAPI.userStreakData!.canClaim);
            Assert.Equal(0, ZBDAPI.userStreakData.currentStreak); // today's day, now claimed
        }, ["ZBD/getUserStreakData", "ZBD/getGameData"]),
        ["cash-out to the linked wallet"] = new(() => ZBDAPI.requestPayout(null, (ok, a) => lastAnswer = a), "ZBD/requestCashout", "POST", $$"""{"gameID":"{{G}}"}""", null, (rig, heard) =>
        {
            // A null gamertag leaves the key out of the body, which asks for the linked wallet;
            // this account has none. An empty gamertag, in the next case, is sent as it is and
            // refused with a different error.
            Assert.Equal("no wallet linked", (string?)((JsonNode)lastAnswer!)["error"]);
        }, ["ZBD/getGameData"]),
        ["cash-out to an empty gamertag"] = new(() => ZBDAPI.requestPayout("", (ok, a) => lastAnswer = a), "ZBD/requestCashout", "POST", $$"""{"gameID":"{{G}}","gamertag":""}""", null, (rig, heard) =>
        {
            Assert.Equal("no gamertag given", (string?)((JsonNode)lastAnswer!)["error"]);
        }, ["ZBD/getGameData"]),
        ["cash-out to a gamertag"] = new(() => ZBDAPI.requestPayout("satoshi", (ok, a) => lastAnswer = a), "ZBD/requestCashout", "POST", $$"""{"gameID":"{{G}}","gamertag":"satoshi"}""", null, (rig, heard) =>
        {
            // Only whole satoshis are paid out: 12 of 12.5 are consumed and 0.5 stays in the
            // balance.
            Assert.Equal(12.0, (double)((JsonNode)lastAnswer!)["consumed"]!);
            Assert.Equal(0.5, ZBDAPI.localGameData!.Satoshi, 6);
            Assert.Equal(12.0, ZBDAPI.localGameData.satsConsumed);
        }, ["ZBD/getGameData"]),
        ["withdraw limit"] = new(() => ZBDAPI.GetWithdrawLimit(l => lastAnswer = l), "getWithdrawLimit", "GET", null, null, (rig, heard) =>
        {
            Assert.Equal(500, lastAnswer);
            Assert.Equal(500, ZBDAPI.withdrawLimit);
        }),
        ["captcha"] = new(() => ZBDAPI.GetCaptcha(a => lastAnswer = a), "Captcha/GetCaptcha", "POST", null, "GUID", (rig, heard) =>
        {
            // The image arrives as a JSON array of numbers, one for each byte, and a PNG begins
            // with 0x89 and the letters PNG.
            var png = ((JsonNode)lastAnswer!)["png"]!["data"]!.AsArray().Select(b => (byte)(int)b!).ToArray();
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        }),
        ["captcha phrase"] = new(() => ZBDAPI.VerifyCaptcha("00000", a => lastAnswer = a), "Captcha/Verify", "POST", null, "GUID,phrase", (rig, heard) =>
        {
            Assert.Equal(false, (bool?)((JsonNode)lastAnswer!)["success"]);
        }),
        ["captcha verified"] = new(() => ZBDAPI.CaptchaVerified(a => lastAnswer = a), "Captcha/verified", "POST", null, "GUID", (rig, heard) =>
        {
            Assert.Equal(true, (bool?)((JsonNode)lastAnswer!)["verified"]);
        }),
        ["unlink"] = new(ZBDAPI.UnlinkZBD, "logOutZBD", "POST", null, "GUID", (rig, heard) =>
        {
            Assert.True(heard.Zbd >= 2); // the unlink's answer, then the login after it
            Assert.False(ZBDAPI.isZBDLinked);
        }, ["login"]),
    };

    /// <summary>
    /// The theory takes names, not cases, because delegates cannot be serialized by the test
    /// runner; the name finds the case again.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_request_goes_to_its_path_with_its_body_and_its_answer_lands(string name)
    {
        var c = Cases[name];
        using var rig = new RewardsRig();
        rig.LogIn();
        var account = rig.Account;
        account.Satoshi = 12.5;
        account.LastReward = 3;
        account.DailySpinCount = 1;
        // The day goes with the spin count: the spin-data case expects that one spin back as
        // today's.
        account.Day = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // Only the unlink case has a gamertag to give up; the cash-out to the linked wallet needs
        // it to be null.
        account.GamerTag = name == "unlink" ? "satoshi" : null;
        // Cash-outs must not be held up by a captcha, and the "captcha verified" case expects
        // true, so these have the requirement off.
        account.RequireCaptcha = name == "captcha verified" ? false : name.StartsWith("cash-out", StringComparison.Ordinal) ? false : true;
        // The account was changed behind the client's back, so its local balance is brought level
        // first; cases that add to it locally depend on that.
        ZBDAPI.GetGameData();
        Assert.True(rig.RunUntil(() => ZBDAPI.localGameData!.Satoshi == 12.5));
        lastAnswer = null;
        // Everything from this journal position on belongs to the case, which keeps the login's
        // requests to the same paths out of the checks.
        int before = rig.Backend.Journal.Count;
        var heard = new Heard();

        c.Call();
        // The pattern binds the list of paths once for each check, so all its conditions look at
        // the same snapshot of the journal.
        Assert.True(rig.RunUntil(() => rig.Backend.Journal.Skip(before).Select(e => e.Path).ToList() is var paths
            && paths.Contains(c.Path) && (c.Follows ?? []).All(paths.Contains)), "the request and what follows it were not all sent");
        // A path in the journal shows only that the request was sent; the extra second lets the
        // answer reach the client.
        rig.Run(1);

        var sent = rig.Backend.Journal.Skip(before).First(e => e.Path == c.Path);
        Assert.Equal(c.Method, sent.Method);
        if (c.Method == "GET") Assert.Equal("", sent.Body);
        else if (c.Plain is null)
        {
            Assert.Equal(new[] { "GUID", "data" }, sent.Json!.Select(m => m.Key));
            Assert.Equal(account.Id, (string?)sent.Json!["GUID"]);
            if (c.Data is not null) Assert.Equal(c.Data, sent.DecryptedData);
        }
        else
        {
            Assert.Equal(c.Plain.Split(','), sent.Json!.Select(m => m.Key));
            Assert.Equal(account.Id, (string?)sent.Json!["GUID"]);
        }
        c.Then(rig, heard);
    }

    [Fact]
    public void A_level_reward_before_the_first_balance_changes_nothing_locally_and_the_next_read_brings_it()
    {
        using var rig = new RewardsRig();
        // LogIn is not used here, as it waits for a balance that these five errors withhold. The
        // client still logs in by itself when it starts.
        rig.Backend.Fail("ZBD/getGameData", Enumerable.Repeat(Fault.ServerError, 5).ToArray());
        Assert.True(rig.RunUntil(() => ZBDAPI.userStreakData is not null && rig.Backend.To("ZBD/getGameData").Count == 5, gameSeconds: 30));
        rig.Run(1);
        var heard = new Heard();
        ZBDAPI.GetReward();
        Assert.True(rig.RunUntil(() => rig.Backend.To("ZBD/getReward").Count == 1));
        rig.Run(1);
        Assert.Null(ZBDAPI.localGameData);
        Assert.Equal(0, heard.GameData);
        ZBDAPI.GetGameData();
        Assert.True(rig.RunUntil(() => ZBDAPI.localGameData is not null));
        // A new account starts at zero, so the balance read is the level reward alone: the backend
        // had credited it although the client could not.
        Assert.Equal(rig.Backend.Rules.LevelReward, ZBDAPI.localGameData!.Satoshi);
    }

    [Fact]
    public void Failed_spin_requests_still_tell_the_wheel_with_initial_records()
    {
        using var rig = new RewardsRig();
        rig.LogIn();
        var heard = new Heard();
        rig.Backend.Fail("ZBD/getSpindata", Enumerable.Repeat(Fault.ServerError, 5).ToArray());
        // One reset is enough to fail the spin, while the read above needs five errors: the spin
        // is not sent again, as a second try would have succeeded here.
        rig.Backend.Fail("ZBD/doSpin", Fault.Reset);
        ZBDAPI.GetSpinData();
        ZBDAPI.DoSpin();
        Assert.True(rig.RunUntil(() => heard.Spin == 1 && heard.SpinReward == 1, gameSeconds: 30));
        // These are the values of a fresh record: no spins made, a free spin allowed and an empty
        // wheel. A listener gets an object and not null even after a failure.
        Assert.Equal(0, heard.SpinArg!.playerData.dailySpinCount);
        Assert.True(heard.SpinArg.playerData.canSpin);
        Assert.False(heard.SpinArg.playerData.isRVSpin);
        Assert.Empty(heard.SpinArg.spinData);
        Assert.False(heard.SpinRewardArg!.success);
        Assert.Equal(0, heard.SpinRewardArg.reward);
        // the spin may have been made before the reset: the balance is read again
        Assert.True(rig.RunUntil(() => heard.GameData == 1));
    }

    [Fact]
    public void A_failed_limit_read_gives_300_and_keeps_asking_while_none_is_cached()
    {
        using var rig = new RewardsRig(login: false);
        rig.Backend.Fail("getWithdrawLimit", Enumerable.Repeat(Fault.ServerError, 5).ToArray());
        int? limit = null;
        ZBDAPI.GetWithdrawLimit(l => limit = l);
        Assert.True(rig.RunUntil(() => limit is not null, gameSeconds: 30));
        // 300 is the fallback handed to the caller after the fifth error. It is not cached, which
        // is why the next line can start another read.
        Assert.Equal(300, limit);
        Assert.Equal(300, ZBDAPI.withdrawLimit); // starts another read
        // The wait polls the cached value, since polling withdrawLimit would itself ask for more
        // reads.
        Assert.True(rig.RunUntil(() => ZBDAPI.currentWithdrawLimit == 500));
        Assert.Equal(500, ZBDAPI.withdrawLimit);
    }

    [Fact]
    public void A_cash_out_answer_reaches_its_caller_after_a_level_reload_and_a_reward_answer_does_not()
    {
        using var rig = new RewardsRig();
        rig.LogIn();
        rig.Account.Satoshi = 40;
        rig.Account.RequireCaptcha = false;
        // The delays keep all three answers on their way while the scene is loaded again; answered
        // at once, they could land before the reload.
        rig.Backend.Fail(ZBDAPI.CashoutPath, Fault.Slow(0.2));
        rig.Backend.Fail("ZBD/claimUserStreak", Fault.Slow(0.2));
        rig.Backend.Fail("ZBD/getGameData", Fault.Slow(0.2));
        JsonNode? payout = null;
        bool? claimed = null;
        int gameData = 0;
        ZBDAPI.requestPayout("satoshi", (_, a) => payout = a);
        ZBDAPI.ClaimUserDailyReward(ok => claimed = ok);
        // Posted directly on the present client instance, so its callback is tied to the level
        // that is about to end.
        ZBDAPI.instance!.DoPost("ZBD/getGameData", new JsonObject { ["GUID"] = ZBDAPI.savedGUID, ["data"] = ZBDAPI.EncryptData(new JsonObject { ["gameID"] = G }) }, (_, _) => gameData++);
        rig.Reload(); // the level ends while the answers are on the way
        Assert.True(rig.RunUntil(() => payout is not null && claimed is not null));
        Assert.True((bool)payout!["success"]!);
        Assert.True(claimed);
        // A callback that must not come can only be shown by waiting, here two game seconds, well
        // beyond the delay of 0.2.
        rig.Run(2);
        Assert.Equal(0, gameData);
    }
}
