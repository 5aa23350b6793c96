/*
 * Answers a consent request without a screen of its own: Show awaits the advertising-identifier
 * service and wraps the returned status in a result with one consent.
 */
using Quarnel.Privacy;

namespace Quarnel.AdvertisingId;

/// <summary>The consent view of the advertising identifier: the device's limit-ad-tracking switch is the answer.</summary>
public sealed class AdvertisingIdentifierConsentView : IConsentView
{
    public ConsentType SupportedConsentTypes => ConsentType.AdvertisingIdentifier;

    public bool SupportsConsentManagement => false;

    public async Task<ConsentViewResult> Show()
    {
        var service = Core.GetService<IAdvertisingIdService>()
            ?? throw new InvalidOperationException("No advertising-identifier service is running.");
        var info = await service.GetAdvertisingIdInfoAsync();
        return new ConsentViewResult([new Consent(ConsentType.AdvertisingIdentifier, info.ConsentStatus)]);
    }

    /// <summary>
    /// Not async, so the exception leaves the call itself and not a returned task;
    /// SupportsConsentManagement is false to match.
    /// </summary>
    public Task<ConsentViewResult> ShowLegalConsentManagement() =>
        throw new NotImplementedException("The advertising identifier has no consent management.");
}
