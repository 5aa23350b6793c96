namespace Platform.CrossPromotion;

/// <summary>One promoted app a more-games page lists: its platform id and the name shown on its tile.</summary>
public sealed record HostPageProduct(string PlatformId, string Name);
