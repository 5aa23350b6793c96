namespace Quarnel.CrossPromo;

/// <summary>The promoted app a filter is asked about; <paramref name="bundleId"/> is its package name.</summary>
public readonly record struct AdFilterArgs(string? bundleId, string? numericId, string? advertisingIdentifier, string? idfv, string? name);
