namespace Quarnel.Privacy;

/// <summary>What a consent view answers: an error text (empty on success), errors by kind, and the consents given.</summary>
public sealed record ConsentViewResult
{
    public ConsentViewResult(IReadOnlyList<Consent> consents)
    {
        Consents = consents;
    }

    public ConsentViewResult(IReadOnlyList<Consent>? consents, string error, IReadOnlyDictionary<ConsentType, string>? consentErrors)
    {
        Consents = consents;
        Error = error ?? "";
        ConsentErrors = consentErrors;
    }

    public ConsentViewResult(string error)
    {
        Error = error ?? "";
    }

    public string Error { get; } = "";
    public IReadOnlyDictionary<ConsentType, string>? ConsentErrors { get; }
    public IReadOnlyList<Consent>? Consents { get; }

    public bool HasError => Error.Length > 0;
}
