/*
 * Stands in for a consent service so that a test can read from Asked which consent types were
 * requested and choose through Fails whether the request ends in an error; the other queries
 * return fixed answers.
 */
namespace Sdk.Tests.Mechanisms;

/// <summary>A consent service that journals each question asked of it, answers nothing, and can fail its question.</summary>
public sealed class AskingConsentService : CoreService, IConsentService
{
    public static AskingConsentService Live => Core.GetService<AskingConsentService>() ?? throw new InvalidOperationException("no asking consent service");

    public List<ConsentType> Asked { get; } = [];

    public bool Fails { get; set; }

    /// <summary>
    /// Empty accessors satisfy the interface without storing subscribers, so these events are not
    /// raised.
    /// </summary>
    public event Action<ConsentType> ConsentChanged { add { } remove { } }
    public event Action<ConsentType, string, ConsentStatus> ConsentStatusChanged { add { } remove { } }
    public event Action<string> AskForConsentFailed { add { } remove { } }

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => [];
    public ConsentStatus GetConsentStatus(string serviceId) => ConsentStatus.Granted;
    public bool DidAskForConsent(ConsentType consentType) => false;

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        // Recorded before the outcome is chosen, so a failing question is journaled too.
        Asked.Add(consentType);
        // The failure travels in the returned task; the caller meets it on awaiting, not at the
        // call.
        return Fails ? Task.FromException<ConsentViewResult>(new InvalidOperationException("the view is gone")) : Task.FromResult(new ConsentViewResult([]));
    }

    public Task<ConsentViewResult> OpenConsentManagementAsync() => Task.FromResult(new ConsentViewResult([]));

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
