namespace Quarnel.Privacy;

/// <summary>One consent: its kind, the consented service's template id (empty when none) and its status.</summary>
public readonly record struct Consent(ConsentType Type, string ServiceIdentifier, ConsentStatus Status)
{
    public Consent(ConsentType type, ConsentStatus status) : this(type, "", status) { }
}
