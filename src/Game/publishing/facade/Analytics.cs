using System.Globalization;
using Platform.Social;
using Quarnel.Firebase;

namespace Game.Publishing.Facade;

/// <summary>
/// The game's event sender, through the analytics service, so its events follow the player's
/// analytics consent. An event sent before the service is up is sent again a second later (real
/// time), until the service is up, so no event is lost while the game runs. Events without
/// parameters also go to the social SDK once it is up.
/// </summary>
public static class Analytics
{
    const string RetryId = "analytics.retry";

    // events waiting for the service, in the order they were sent; one delayed call sends them all again
    static readonly Queue<(string Event, Dictionary<string, object>? Data)> waiting = new();

    internal static void ResetWaiting() => waiting.Clear();

    public static void TrackEvent(string evt, Dictionary<string, object>? data = null)
    {
        var service = Core.GetService<IFirebaseService>();
        if (service is not { IsInitialized: true })
        {
            // ask the service to start (once the registry has it) and try again in a second
            service?.Initialize();
            waiting.Enqueue((evt, data));
            if (!CInvoker.HasTimer(RetryId)) CInvoker.InvokeDelayed(SendWaiting, 1f, RetryId);
            return;
        }
        string firstKey = "", firstValue = "";
        if (data is { Count: > 0 })
        {
            foreach (var (k, v) in data)
            {
                firstKey = k;
                firstValue = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
                break;
            }
        }
        EngineLog.Debug("tracking event: " + evt + " " + firstKey + " " + firstValue);
        if (data is { Count: > 0 })
        {
            var parameters = new Dictionary<string, object?>(data.Count, StringComparer.Ordinal);
            foreach (var (k, v) in data) parameters[k] = v;
            service.LogEvent(evt, parameters);
        }
        else
        {
            service.LogEvent(evt);
            var social = SocialSdk.Shared;
            if (social.IsInitialized) social.LogAppEvent(evt);
        }
    }

    static void SendWaiting()
    {
        // those still without a service wait again, behind any sent meanwhile
        for (int n = waiting.Count; n > 0 && waiting.TryDequeue(out var e); n--) TrackEvent(e.Event, e.Data);
    }
}
