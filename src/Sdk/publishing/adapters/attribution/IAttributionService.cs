namespace Quarnel.Attribution;

/// <summary>
/// Install attribution: the conversion data of this install (organic or the ad it came from), the
/// start of tracking once consent was asked, in-app events, purchases, ad revenue and additional data.
/// </summary>
[ServiceIdentifyingType]
public interface IAttributionService : ICoreService
{
    event Action<IReadOnlyDictionary<string, object?>> ConversionDataReceived;
    event Action<string> ConversionDataFailed;
    event Action AttributionProviderStarted;

    ConversionStatus ConversionDataStatus { get; }
    bool IsAttributionProviderStarted { get; }

    /// <summary>The attribution SDK's own id of this device.</summary>
    string UniqueDeviceId { get; }

    /// <summary>The last conversion data parsed; none before the first.</summary>
    IReadOnlyDictionary<string, object?>? ConversionData { get; }

    void StartAttributionProvider();
    void SetCustomUserId(string customUserId);
    void SendEvent(string eventName);
    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters);
    void TrackPurchase(double revenue, string currency, string contentId);
    void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters);
    void SetAdditionalData(IReadOnlyDictionary<string, string> additionalData);
}
