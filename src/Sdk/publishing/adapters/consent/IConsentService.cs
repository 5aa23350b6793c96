namespace Quarnel.Privacy;

/// <summary>
/// Asks the player for privacy consent by kind and reports the answers: the status of each consent
/// template by its id, and an event per consent received and per kind that changed. Everything runs
/// on the main thread.
/// </summary>
[ServiceIdentifyingType]
public interface IConsentService : ICoreService
{
    /// <summary>Raised once per kind of consent that changed.</summary>
    event Action<ConsentType> ConsentChanged;

    /// <summary>Raised once per consent received: its kind, its template id (empty when none) and its status.</summary>
    event Action<ConsentType, string, ConsentStatus> ConsentStatusChanged;

    event Action<string> AskForConsentFailed;

    /// <summary>The consents of one single kind (not a mask).</summary>
    IReadOnlyCollection<Consent> GetConsents(ConsentType consentType);

    /// <summary>The status of one template id; <see cref="ConsentStatus.Unknown"/> when none was received.</summary>
    ConsentStatus GetConsentStatus(string serviceId);

    /// <summary>Whether every single kind in the mask has been asked for.</summary>
    bool DidAskForConsent(ConsentType consentType);

    /// <summary>Shows the views of the kinds in the mask and applies what they answer.</summary>
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);

    /// <summary>
    /// Opens the consent-management screen of the configured legal consent view and completes when it
    /// closes; without such a view it completes at once with the error
    /// "Unable to open consent management: legal consent view is not configured.".
    /// </summary>
    Task<ConsentViewResult> OpenConsentManagementAsync();
}
