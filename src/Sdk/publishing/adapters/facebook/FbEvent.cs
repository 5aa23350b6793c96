namespace Quarnel.Facebook;

/// <summary>An app event logged before the SDK was up, kept to be sent once it is.</summary>
public readonly record struct FbEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters, float? eventValue);
