using Quarnel;

namespace Quarnel.Privacy;

/// <summary>
/// The consent service as the game uses it: the settings screen opens the legal consent management.
/// The service and its views belong to the publishing SDK; this is the part of its contract the game calls.
/// </summary>
public interface IConsentService : ICoreService
{
    /// <summary>
    /// Opens the consent-management screen of the configured legal consent view and completes when it
    /// closes; without such a view it completes at once with the error
    /// "Unable to open consent management: legal consent view is not configured.".
    /// </summary>
    Task<ConsentViewResult> OpenConsentManagementAsync();
}
