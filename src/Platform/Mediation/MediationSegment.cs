namespace Platform.Mediation;

/// <summary>How the game describes the user to the mediation: paying or not, and custom parameters.</summary>
public sealed record MediationSegment(bool IsPaying, IReadOnlyDictionary<string, string> CustomParameters);
