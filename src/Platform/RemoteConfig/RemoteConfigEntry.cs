namespace Platform.RemoteConfig;

/// <summary>One fetched remote value: its key and its text.</summary>
public readonly record struct RemoteConfigEntry(string Key, string Value);
