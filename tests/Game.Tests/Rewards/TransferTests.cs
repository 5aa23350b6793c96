/*
 * Checks how ZBDAPI sends a request and what it does when that fails: how often it resends, how
 * long it waits, and that the caller hears back at most once. Most tests queue faults for a path
 * on the backend, send through DoPost or DoGet, and compare the callback with the requests
 * recorded. Where no backend may be reached, FreePort supplies an address that refuses
 * connections. Waits are measured in game time, which the rig moves forward, so seconds here are
 * not those of the wall clock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using RewardsBackend;

namespace Game.Tests.Rewards;

public class TransferTests
{
    /// <summary>
    /// How the backend misbehaves and for how long. The two slow kinds are meant relative to the
    /// time limit of one attempt, which the test sets.
    /// </summary>
    public enum Kind { ServerError, Reset, NoAnswer, MalformedJson, Refusal, SlowWithinLimit, SlowPastLimit, OneServerError }

    /// <summary>
    /// Faults are used up one per request. A repeated kind spoils all five attempts a request may
    /// make, while a single one lets a second attempt get a normal answer.
    /// </summary>
    static Fault[] Faults(Kind kind) => kind switch
    {
        Kind.ServerError => Repeat(Fault.ServerError),
        Kind.Reset => Repeat(Fault.Reset),
        Kind.NoAnswer => Repeat(Fault.NoAnswer),
        Kind.MalformedJson => Repeat(Fault.MalformedJson),
        Kind.Refusal => [Fault.Refuse("not today")],
        Kind.SlowWithinLimit => [Fault.Slow(0.02)],
        Kind.SlowPastLimit => Repeat(Fault.Slow(1.2)),
        Kind.OneServerError => [Fault.ServerError],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Five is the client's limit of attempts; with fewer faults the last attempts would succeed.
    /// </summary>
    static Fault[] Repeat(Fault f) => Enumerable.Repeat(f, 5).ToArray();

    /// <summary>
    /// Calls is kept beside the result because a callback that comes twice is a failure of its own.
    /// </summary>
    sealed record Outcome(int Calls, bool Success, JsonNode? Answer);

    /// <summary>
    /// Sends one request and reports what the callback got. The wait is not asserted here: if no
    /// callback comes, Calls is 0 and Answer is null.
    /// </summary>
    static Outcome Send(RewardsRig rig, string path, bool get = false)
    {
        int calls = 0;
        bool success = false;
        JsonNode? answer = null;
        void Callback(bool ok, JsonNode a) { calls++; success = ok; answer = a; }
        if (get) ZBDAPI.instance!.DoGet(path, Callback);
        else ZBDAPI.instance!.DoPost(path, new JsonObject { ["GUID"] = "nobody-known", ["data"] = "noPKey" }, Callback);
        // The upper bound leaves room for the longest case, five attempts with four waits of 4 s,
        // about 16 s.
        rig.RunUntil(() => calls > 0, gameSeconds: 40);
        rig.Run(10); // nothing more may come
        return new Outcome(calls, success, answer);
    }

    // a plain request is resent after every failure; one that moves sats only when no connection was made
    [Theory]
    [InlineData(Kind.ServerError, "ZBD/getGameData", 5, false)]
    [InlineData(Kind.ServerError, "ZBD/getReward", 1, false)]
    [InlineData(Kind.Reset, "ZBD/getGameData", 5, false)]
    [InlineData(Kind.Reset, "ZBD/doSpin", 1, false)]
    [InlineData(Kind.NoAnswer, "ZBD/getGameData", 5, false)]
    [InlineData(Kind.NoAnswer, "ZBD/requestCashout", 1, false)]
    [InlineData(Kind.MalformedJson, "Captcha/Verify", 5, false)]
    [InlineData(Kind.MalformedJson, "ZBD/doubleLastReward", 1, false)]
    [InlineData(Kind.SlowPastLimit, "ZBD/getSpindata", 5, false)]
    [InlineData(Kind.SlowPastLimit, "ZBD/claimUserStreak", 1, false)]
    [InlineData(Kind.Refusal, "ZBD/getGameData", 1, true)]
    [InlineData(Kind.Refusal, "ZBD/getReward", 1, true)]
    [InlineData(Kind.SlowWithinLimit, "ZBD/watchedAd", 1, true)]
    [InlineData(Kind.OneServerError, "ZBD/getGameData", 2, true)]
    [InlineData(Kind.OneServerError, "ZBD/getGameRVReward", 1, false)]
    public void Attempts_follow_the_fault_and_the_kind_of_request(Kind kind, string path, int attempts, bool success)
    {
        // a short time limit only where the case is about running into it, so a busy machine cannot fail the others;
        // still long enough for a loaded machine's backend to read each attempt before the client gives up on it
        using var rig = new RewardsRig(login: false, attemptSeconds: kind is Kind.NoAnswer or Kind.SlowPastLimit ? 0.5 : 5);
        // Queued before Send, so the first attempt already meets the fault. With the 0.5 s limit
        // an answer delayed by 1.2 s comes too late; with the 5 s limit one delayed by 0.02 s is
        // in time.
        rig.Backend.Fail(path, Faults(kind));

        var outcome = Send(rig, path);

        Assert.Equal(1, outcome.Calls);
        Assert.Equal(success, outcome.Success);
        // The game times at which the attempts left the client, needed to measure the gaps between
        // them.
        var sent = rig.SentAt(path);
        Assert.Equal(attempts, sent.Length);
        // 4 s of game time between an answer and the next attempt; the clock stood still while each was out
        for (int i = 1; i < sent.Length; i++) Assert.InRange(sent[i] - sent[i - 1], 4.0, 4.1);
        // Whatever went wrong, the caller gets an object with "error" as its one member, so it
        // need not tell the faults apart.
        if (!success) Assert.Equal(new[] { "error" }, outcome.Answer!.AsObject().Select(m => m.Key));

        // after a sats request fails with the backend reached, the balance is read again (requestPayout does so itself)
        bool reread = !success && ZBDTransfer.SatsPaths.Contains(path) && path != ZBDAPI.CashoutPath;
        // For getGameData its own attempts are subtracted first: after five failures 5 > 5 is
        // false, so no extra read was made. For other paths a single read counts: a failed
        // getReward needs one or more.
        Assert.Equal(reread, rig.SentAt("ZBD/getGameData").Length > (path == "ZBD/getGameData" ? attempts : 0));
    }

    [Fact]
    public void A_request_that_reaches_no_backend_is_tried_five_times_then_fails_once()
    {
        int port = FreePort();
        using var rig = new RewardsRig(login: false, url: $"http://127.0.0.1:{port}");
        // Captured from here on, so the lines counted below belong to this request.
        using var log = EngineLog.Capture();
        var outcome = Send(rig, "ZBD/getReward");
        Assert.Equal(1, outcome.Calls);
        Assert.False(outcome.Success);
        // Five attempts have four waits between them, and 4 x 4 s = 16 s.
        Assert.True(RewardsRig.Now >= 16.0, "five attempts 4 s apart take at least 16 s");
        // The error is logged once, when the request is given up, and not for each refused
        // attempt.
        Assert.Single(log.Lines, l => l.Message.StartsWith("Dunmoor POST Error:", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Message.StartsWith("trying post method: ZBD/getReward", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sats_request_is_resent_while_the_backend_is_not_there_and_lands_once_it_is()
    {
        int port = FreePort();
        using var rig = new RewardsRig(login: false, url: $"http://127.0.0.1:{port}");
        int calls = 0;
        bool success = false;
        ZBDAPI.instance!.DoPost("ZBD/getReward", new JsonObject { ["GUID"] = "x", ["data"] = "noPKey" }, (ok, _) => { calls++; success = ok; });
        // Attempts leave at about 0 s and 4 s, so the backend has to be up before the third, at
        // about 8 s.
        rig.Run(6); // two attempts refused
        using var late = new BackendServer(new BackendOptions { Port = port, Keys = RewardsRig.SharedKeys.Value });
        Assert.True(rig.RunUntil(() => calls > 0));
        Assert.True(success);
        // The refused attempts delivered nothing, so the backend sees the sats request a single
        // time although it was sent repeatedly.
        Assert.Single(late.To("ZBD/getReward"));
    }

    [Fact]
    public void A_get_is_resent_as_a_get()
    {
        using var rig = new RewardsRig(login: false);
        // One fault, so the second attempt is answered and both methods can be compared.
        rig.Backend.Fail("getWithdrawLimit", Fault.ServerError);
        var outcome = Send(rig, "getWithdrawLimit", get: true);
        Assert.True(outcome.Success);
        Assert.Equal(new[] { "GET", "GET" }, rig.Backend.To("getWithdrawLimit").Select(e => e.Method));
        Assert.Equal(500, (int)outcome.Answer!["withdrawLimit"]!);
    }

    [Fact]
    public void The_resend_wait_stands_still_while_the_game_is_paused()
    {
        using var rig = new RewardsRig(login: false);
        rig.Backend.Fail("ZBD/getGameData", Fault.ServerError);
        int calls = 0;
        ZBDAPI.instance!.DoPost("ZBD/getGameData", new JsonObject(), (_, _) => calls++);
        // AwaitingAnswer is also false before anything is sent; together with the journal entry it
        // means the first answer is in and the wait for the resend has begun.
        Assert.True(rig.RunUntil(() => !ZBDTransfer.AwaitingAnswer && rig.Backend.Journal.Count == 1));
        Time.TimeScale = 0f;
        // 1200 frames, 20 s at 60 a second and so well past the 4 s wait, but at time scale 0 no
        // game time passes.
        rig.Game.Step(60 * 20);
        Assert.Single(rig.Backend.To("ZBD/getGameData"));
        Time.TimeScale = 1f;
        Assert.True(rig.RunUntil(() => calls == 1));
        Assert.Equal(2, rig.Backend.To("ZBD/getGameData").Count);
    }

    [Fact]
    public void A_level_reload_during_a_resend_wait_ends_the_transfer_without_a_callback()
    {
        using var rig = new RewardsRig(login: false);
        rig.Backend.Fail("ZBD/getGameData", Repeat(Fault.ServerError));
        int calls = 0;
        ZBDAPI.instance!.DoPost("ZBD/getGameData", new JsonObject(), (_, _) => calls++);
        // Enough for the first answer and less than the 4 s wait, so the reload falls between two
        // attempts.
        rig.Run(1);
        rig.Reload();
        rig.Run(30);
        // The caller belonged to the old level, so the transfer ends silently instead of reporting
        // a failure.
        Assert.Equal(0, calls);
        Assert.Single(rig.Backend.To("ZBD/getGameData"));
    }

    /// <summary>
    /// Over https any host will do; over http the host itself must be loopback: localhost, ::1 or
    /// any 127.x.x.x. A test on how the text begins would wrongly let 127.0.0.1.example.com
    /// through.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:3000", true)]
    [InlineData("http://127.8.9.10:3000", true)]
    [InlineData("http://localhost:3000", true)]
    [InlineData("http://[::1]:3000", true)]
    [InlineData("https://rewards.example.com", true)]
    [InlineData("http://rewards.example.com:3000", false)]
    [InlineData("http://192.168.1.20:3000", false)]
    [InlineData("http://127.0.0.1.example.com", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not an address", false)]
    public void Plain_http_is_allowed_only_on_this_machine(string url, bool allowed) => Assert.Equal(allowed, ZBDAddress.IsAllowed(url));

    [Fact]
    public void A_plain_http_address_off_this_machine_sends_nothing_and_says_why()
    {
        using var rig = new RewardsRig(login: false, url: "http://rewards.example.com:3000");
        using var log = EngineLog.Capture();
        var outcome = Send(rig, "ZBD/getGameData");
        // Even a request that is not sent must call back with a failure, or its caller would wait
        // forever.
        Assert.Equal(1, outcome.Calls);
        Assert.False(outcome.Success);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("must be https", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("trying post method", StringComparison.Ordinal));
    }

    /// <summary>
    /// Asks the system for an unused loopback port by binding to port 0, then stops listening, so
    /// the port refuses connections until a test starts a backend there.
    /// </summary>
    internal static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
