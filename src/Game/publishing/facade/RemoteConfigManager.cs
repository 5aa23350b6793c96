using Quarnel.Firebase;

namespace Game.Publishing.Facade;

/// <summary>
/// The rewards code's own reader of remote values, apart from <see cref="RemoteParameters"/>: the same
/// reads, its own ready flag and fetched event, over the same remote-configuration service. The game's
/// start-up binds it with the remote parameters; until then it is not ready and every read gives (false, default).
/// </summary>
public static class RemoteConfigManager
{
    static readonly RemoteParameterReader reader = new("remote-config manager");

    public static event Action? onRemoteConfigFetched
    {
        add => reader.onRemoteConfigFetched += value;
        remove => reader.onRemoteConfigFetched -= value;
    }

    /// <summary>Binds the reader to the running remote-configuration service; without one every read gives its default.</summary>
    public static void Init()
    {
        if (Core.GetService<IFirebaseRemoteConfigService>() is { } service) reader.Init(service);
    }

    public static void Init(IFirebaseRemoteConfigService source) => reader.Init(source);

    public static void RemoveFetchedCallback() => reader.RemoveFetchedCallback();

    public static bool IsRemoteConfigReady() => reader.IsRemoteConfigReady();

    public static (bool found, string? value) GetRemoteParameter(string key) => reader.GetRemoteParameter(key);
    public static (bool found, string value) GetParameter(string key, string defaultValue) => reader.GetParameter(key, defaultValue);
    public static (bool found, float value) GetParameter(string key, float defaultValue) => reader.GetParameter(key, defaultValue);
    public static (bool found, int value) GetParameter(string key, int defaultValue) => reader.GetParameter(key, defaultValue);
    public static (bool found, bool value) GetParameter(string key, bool defaultValue) => reader.GetParameter(key, defaultValue);

    internal static void Reset() => reader.Reset();
}
