namespace Platform.Social;

/// <summary>One app event or purchase the social SDK received.</summary>
public sealed record SocialAppEvent(string Name, float? ValueToSum, IReadOnlyDictionary<string, object?> Parameters, string? Currency = null);
