namespace Quarnel.Privacy;

/// <summary>
/// A pluggable consent view, named in the "consent" configuration by its full type name. The service
/// creates a new instance (public, without arguments) for every ask.
/// </summary>
public interface IConsentView
{
    ConsentType SupportedConsentTypes { get; }

    Task<ConsentViewResult> Show();

    Task<ConsentViewResult> ShowLegalConsentManagement();
}
