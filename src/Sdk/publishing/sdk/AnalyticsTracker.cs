using System.Collections;
using Platform.Device;
using Quarnel.Firebase;

namespace Vaskor.Mirelund;

/// <summary>
/// Turns ad activity into the SDK's analytics events: "ad" (and "ad_video" for a rewarded video) when
/// an ad shows, "ad_fill" when a rewarded video is loaded or closed without reward, "ad_fail" when one
/// fails while the device is online, and "no_tablet" once per install on a phone. Nothing is sent
/// without the analytics service. Whether the device is online is asked of a connectivity page whose
/// address is the setting <see cref="ConnectivityProbeKey"/> (https; plain http only on this machine).
/// </summary>
public sealed class AnalyticsTracker : Behaviour
{
    public const string ConnectivityProbeKey = "Zovrek.ConnectivityProbeUrl";

    /// <summary>The connectivity page when the setting names none.</summary>
    public const string DefaultConnectivityProbe = "https://connectivity.truckpark-game.com/generate_204";

    /// <summary>A device whose screen diagonal reaches this many inches is a tablet.</summary>
    public const double TabletInches = 7.0;

    static IFirebaseService? Analytics => Core.GetService<IFirebaseService>();

    public static string ConnectivityProbeUrl
    {
        get
        {
            var configured = Settings.GetString(ConnectivityProbeKey, "").Trim();
            return configured.Length > 0 ? configured : DefaultConnectivityProbe;
        }
    }

    static string TypeName(AdType adType) => adType.ToString().ToLowerInvariant();

    public void TrackDisplay(AdType adType, string placement)
    {
        if (adType == AdType.banner)
        {
            return;
        }

        Analytics?.LogEvent("ad", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType), ["ad_location"] = placement });
        if (adType == AdType.rewarded)
        {
            Analytics?.LogEvent("ad_video", new Dictionary<string, object?> { ["ad_location"] = placement });
        }
    }

    public void TrackFill(AdType adType)
    {
        if (adType == AdType.banner || Analytics is not { } analytics)
        {
            return;
        }

        analytics.LogEvent("ad_fill", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType) });
    }

    public void TrackAdFail(AdType adType, string placement)
    {
        if (adType != AdType.banner)
        {
            StartRoutine(TrackAdFailCoroutine(adType, placement));
        }
    }

    /// <summary>At the end of the frame, asks the connectivity page; only an online device sends "ad_fail".</summary>
    public IEnumerator TrackAdFailCoroutine(AdType adType, string placement)
    {
        yield return WaitForEndOfFrame.Instance;
        var url = ConnectivityProbeUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !WebAddressRules.IsSecureOrLoopback(address))
        {
            EngineLog.Warning($"AnalyticsTracker :: the connectivity page '{WebAddressRules.Redact(url)}' is not an https address; the device counts as offline.");
            EngineLog.Warning("No internet connection");
            yield break;
        }

        // the request's own time limit ends a probe that never answers
        var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Error is not null || request.StatusCode >= 400)
        {
            EngineLog.Warning("No internet connection");
            yield break;
        }

        Analytics?.LogEvent("ad_fail", new Dictionary<string, object?> { ["ad_type"] = TypeName(adType), ["ad_location"] = placement });
    }

    public void TrackNoTablet()
    {
        if (!IsTablet() && Analytics is { } analytics)
        {
            analytics.LogEventOnce("no_tablet");
        }
    }

    /// <summary>A screen diagonal of at least seven inches; metrics that cannot be read count as a phone.</summary>
    public static bool IsTablet()
    {
        try
        {
            return DeviceStandIn.Shared.GetDisplayMetrics().DiagonalInches >= TabletInches;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    public static bool IsLimitedAdTracking() => false;
}
