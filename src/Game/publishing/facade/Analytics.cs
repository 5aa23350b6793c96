using System.Globalization;
using Quarnel.Firebase;

namespace Game.Publishing.Facade;

/// <summary>
/// The game's event sender, through the analytics service, so its events follow the player's
/// analytics consent. An event sent before the service is up is sent again a second later (real
/// time), until the service is up, so no event is lost while the game runs.
/// </summary>
public static class Analytics
{
    public static void TrackEvent(string evt, Dictionary<string, object>? data = null)
    {
        var service = Core.GetService<IFirebaseService>();
        if (service is not { IsInitialized: true })
        {
            // the registry starts the service; until it has, try again in a second
            CInvoker.InvokeDelayed(() => TrackEvent(evt, data), 1f, "");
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
        else service.LogEvent(evt);
        // the social SDK would get parameterless events too; this build has none
    }
}
