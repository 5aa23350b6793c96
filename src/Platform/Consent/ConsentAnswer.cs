namespace Platform.Consent;

/// <summary>
/// An answer the script gives in the player's place: every template granted or denied, a choice per
/// template, a raw text sent as it stands (to try broken answers), or a failure with a message.
/// </summary>
public sealed record ConsentAnswer
{
    ConsentAnswer() { }

    /// <summary>The choice per template id; null for a raw text or a failure.</summary>
    public IReadOnlyDictionary<string, bool>? Choices { get; private init; }

    /// <summary>The text sent instead of a built answer.</summary>
    public string? Raw { get; private init; }

    /// <summary>The failure message, when the platform fails.</summary>
    public string? Failure { get; private init; }

    public static ConsentAnswer AcceptAll() => Every(true);

    public static ConsentAnswer DenyAll() => Every(false);

    public static ConsentAnswer PerTemplate(IReadOnlyDictionary<string, bool> choices) =>
        new() { Choices = new Dictionary<string, bool>(choices, StringComparer.Ordinal) };

    public static ConsentAnswer RawText(string json) => new() { Raw = json ?? "" };

    public static ConsentAnswer Fail(string message) => new() { Failure = message ?? "" };

    static ConsentAnswer Every(bool granted)
    {
        var choices = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var t in ConsentTemplate.All) choices[t.Id] = granted;
        return new() { Choices = choices };
    }
}
