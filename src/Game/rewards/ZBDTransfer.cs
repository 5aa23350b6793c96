using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Rewards;

/// <summary>
/// One exchange with the rewards backend, as a routine: the request, resends 4 s of game time apart
/// (standing still while the game is paused), and exactly one callback: (true, the answer) or
/// (false, {"error": text}). An attempt fails on a connection error, its time limit, a status of 400 or
/// more, or an answer that is not JSON. A request that moves sats is resent only when no connection
/// was made: after any other failure the backend may have done the work, so it fails at once and the
/// balance is read again.
/// </summary>
public static class ZBDTransfer
{
    public const int MaxResends = 4;
    public const float ResendDelaySeconds = 4f;

    /// <summary>The paths whose repetition could pay or charge twice.</summary>
    public static readonly IReadOnlySet<string> SatsPaths = new HashSet<string>(StringComparer.Ordinal)
    {
        "ZBD/getReward", "ZBD/doubleLastReward", "ZBD/watchedAd", "ZBD/getGameRVReward",
        "ZBD/doSpin", "ZBD/claimUserStreak", ZBDAPI.CashoutPath,
    };

    /// <summary>
    /// A POST when <paramref name="payload"/> is given, else a GET. <paramref name="notDelivered"/> runs
    /// after a failure where no attempt reached the backend, so the caller knows nothing was done there.
    /// </summary>
    public static IEnumerator Run(string function, JsonObject? payload, Action<bool, JsonNode>? callback, Action? notDelivered = null)
    {
        bool post = payload is not null;
        string url = ZBDAPI.baseUrl + "/" + function;
        if (!ZBDAddress.IsAllowed(url))
        {
            var refused = $"the rewards backend's address must be https (plain http only on this machine): {url}";
            EngineLog.Warning("ZBDAPI: " + refused + "; nothing is sent.");
            Call(callback, false, ZBDJson.Failure(refused));
            NotDelivered(notDelivered);
            yield break;
        }
        string? body = post ? ZBDJson.CompactAscii(payload) : null;
        EngineLog.Debug(post
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "trying post method: {0} with payload: {1}", function, ZBDLogMask.Json(payload))
            : "trying get method: " + function);

        bool movesSats = SatsPaths.Contains(function);
        bool reached = false;
        Attempt result;
        WebRequest? request = null;
        for (int resends = 0; ; resends++)
        {
            // a resend while the player is offline reuses the request and its wait, so it costs the frame nothing
            if (request is null) (request = Build(url, body)).Send();
            else request.Resend();
            inFlight.RemoveAll(static r => r.IsDone); // those of routines stopped with their scene
            inFlight.Add(request);
            yield return request;
            inFlight.Remove(request);
            result = Read(request);
            reached |= result.ReachedServer;
            if (result.Answer is not null || resends >= MaxResends) break;
            if (movesSats && result.ReachedServer) break;
            yield return ResendWait;
        }

        if (result.Answer is { } answer)
        {
            EngineLog.Debug((post ? "post succeeded: " : "get succeeded: ") + ZBDLogMask.Json(answer));
            Call(callback, true, answer);
            yield break;
        }
        EngineLog.Info((post ? "Dunmoor POST Error:" : "Dunmoor GET Error:") + result.Error);
        Call(callback, false, ZBDJson.Failure(result.Error));
        if (!reached) NotDelivered(notDelivered);
        // the cash-out reads the balance after every answer on its own
        if (movesSats && result.ReachedServer && function != ZBDAPI.CashoutPath) ZBDAPI.GetGameData();
    }

    static readonly WaitForSeconds ResendWait = new(ResendDelaySeconds);

    static readonly List<WebRequest> inFlight = new();

    /// <summary>Whether an attempt is out and its answer has not arrived (a stepped test clock waits for it).</summary>
    public static bool AwaitingAnswer => inFlight.Exists(static r => !r.IsDone);

    internal static void Reset() => inFlight.Clear();

    readonly record struct Attempt(JsonNode? Answer, string Error, bool ReachedServer);

    static WebRequest Build(string url, string? body)
    {
        var request = body is null
            ? WebRequest.Get(url)
            : WebRequest.Post(url, Encoding.ASCII.GetBytes(body), "application/json");
        request.Timeout = RewardsSettings.Current.AttemptTimeLimit;
        return request;
    }

    static Attempt Read(WebRequest request)
    {
        if (!request.Succeeded) return new Attempt(null, request.Error ?? $"HTTP {request.StatusCode}", request.ReachedServer);
        try
        {
            if (JsonNode.Parse(request.ResponseText) is { } answer) return new Attempt(answer, "", true);
        }
        catch (JsonException) { }
        return new Attempt(null, $"the answer (HTTP {request.StatusCode}, {request.ResponseBytes.Length} bytes) is not JSON", true);
    }

    static void NotDelivered(Action? notDelivered)
    {
        if (notDelivered is null) return;
        try { notDelivered(); }
        catch (Exception e) { EngineLog.Error("ZBDAPI: a request's undelivered handler failed: " + e); }
    }

    static void Call(Action<bool, JsonNode>? callback, bool success, JsonNode answer)
    {
        if (callback is null) return;
        try { callback(success, answer); }
        catch (Exception e) { EngineLog.Error("ZBDAPI: a request's answer handler failed: " + e); }
    }
}
