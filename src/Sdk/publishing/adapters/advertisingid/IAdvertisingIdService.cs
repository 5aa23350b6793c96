using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>The device's advertising identifier and the consent status its limit-ad-tracking switch gives.</summary>
[ServiceIdentifyingType]
public interface IAdvertisingIdService : ICoreService
{
    /// <summary>Raised when an answer brings a status other than the cached one.</summary>
    event Action<ConsentStatus> ConsentStatusChanged;

    /// <summary>Asks the device; calls made while a request is under way share its answer.</summary>
    Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync();

    /// <summary>The status of the last answer that changed it; <see cref="ConsentStatus.Unknown"/> before any.</summary>
    ConsentStatus GetCachedConsentStatus();
}
