using Quarnel.Firebase;

namespace Game.Publishing.Facade;

/// <summary>
/// Typed reads of the remote switches and numbers over the framework's remote-configuration service.
/// Every read gives (found, value): found says only whether the key exists in the remote configuration;
/// the value is the remote text converted, or the caller's default when the key is missing, empty or
/// does not convert. Never fails. Numbers are read the same way on every machine, whatever the
/// player's number format.
/// </summary>
public static class RemoteParameters
{
    static readonly RemoteParameterReader reader = new("remote-parameters");

    /// <summary>Raised each time the remote-configuration service reports its initialization; listeners stay.</summary>
    public static event Action? onRemoteConfigFetched
    {
        add => reader.onRemoteConfigFetched += value;
        remove => reader.onRemoteConfigFetched -= value;
    }

    /// <summary>The service the reader is bound to, if any.</summary>
    public static IFirebaseRemoteConfigService? Service => reader.Service;

    /// <summary>Binds the reader to the running remote-configuration service; without one every read gives its default.</summary>
    public static void Init()
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is { } service) Init(service);
        else EngineLog.Warning("Remote parameters: no remote-configuration service is running; every read gives its default.");
    }

    public static void Init(IFirebaseRemoteConfigService source) => reader.Init(source);

    public static void RemoveFetchedCallback() => reader.RemoveFetchedCallback();

    public static bool IsRemoteConfigReady() => reader.IsRemoteConfigReady();

    public static (bool found, string? value) GetRemoteParameter(string key) => reader.GetRemoteParameter(key);
    public static (bool found, string value) GetParameter(string key, string defaultValue) => reader.GetParameter(key, defaultValue);
    public static (bool found, float value) GetParameter(string key, float defaultValue) => reader.GetParameter(key, defaultValue);
    public static (bool found, int value) GetParameter(string key, int defaultValue) => reader.GetParameter(key, defaultValue);
    public static (bool found, bool value) GetParameter(string key, bool defaultValue) => reader.GetParameter(key, defaultValue);

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void Reset() => reader.Reset();
}
