using System.Globalization;
using Platform.Analytics;

namespace Game.Publishing.Facade;

/// <summary>
/// The game's event sender. An event sent before the analytics service is up asks it to start and is
/// sent again a second later (real time), until the service is up, so no event is lost while the game runs.
/// </summary>
public static class Analytics
{
    public static void TrackEvent(string evt, Dictionary<string, object>? data = null)
    {
        var service = AnalyticsStandIn.Shared;
        if (!service.IsInitialized)
        {
            service.Initialize();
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
        EngineLog.Info("tracking event: " + evt + " " + firstKey + " " + firstValue);
        service.LogEvent(evt, data is { Count: > 0 } ? data : null);
        // the social SDK would get parameterless events too; this build has none
    }
}
