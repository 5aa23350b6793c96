using System.Globalization;
using Platform.RemoteConfig;

namespace Game.Publishing.Facade;

/// <summary>
/// Typed reads of the remote switches and numbers. Every read gives (found, value): found says only
/// whether the key exists in the remote configuration; the value is the remote text converted, or the
/// caller's default when the key is missing, empty or does not convert. Never fails. Numbers are read
/// the same way on every machine, whatever the player's number format.
/// </summary>
public static class RemoteParameters
{
    static IRemoteConfigSource? service;
    static bool isFirebaseRemoteConfigReady;

    /// <summary>Raised each time the remote-configuration service reports its initialization; listeners stay.</summary>
    public static event Action? onRemoteConfigFetched;

    /// <summary>The service the reader is bound to, if any.</summary>
    public static IRemoteConfigSource? Service => service;

    /// <summary>Binds the reader to the remote-configuration service of this build and starts it.</summary>
    public static void Init()
    {
        if (service is null) Init(new StandInRemoteConfig(RemoteConfigStandIn.Shared));
        (service as StandInRemoteConfig)?.Initialize();
    }

    public static void Init(IRemoteConfigSource source)
    {
        if (ReferenceEquals(service, source)) return;
        if (service is not null) service.FirebaseRemoteConfigInitializedSuccessful -= RemoteConfigFetched;
        service = source;
        if (source.IsRemoteConfigInitialized) RemoteConfigFetched();
        else source.FirebaseRemoteConfigInitializedSuccessful += RemoteConfigFetched;
    }

    public static void RemoveFetchedCallback()
    {
        if (service is not null) service.FirebaseRemoteConfigInitializedSuccessful -= RemoteConfigFetched;
    }

    static void RemoteConfigFetched()
    {
        isFirebaseRemoteConfigReady = true;
        var evt = onRemoteConfigFetched;
        if (evt is null) return;
        // one listener that fails must not keep the others from hearing
        foreach (var listener in evt.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { EngineLog.Error("A remote-parameters listener failed: " + e); }
        }
    }

    public static bool IsRemoteConfigReady() => isFirebaseRemoteConfigReady && service is { IsRemoteConfigInitialized: true };

    public static (bool found, string? value) GetRemoteParameter(string key)
    {
        if (!IsRemoteConfigReady()) return (false, "");
        return service!.RemoteConfig.TryGetValue(key, out var text) ? (true, text) : (false, null);
    }

    public static (bool found, string value) GetParameter(string key, string defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, string.IsNullOrEmpty(text) ? defaultValue : text);
    }

    public static (bool found, float value) GetParameter(string key, float defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue);
    }

    public static (bool found, int value) GetParameter(string key, int defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue);
    }

    public static (bool found, bool value) GetParameter(string key, bool defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, bool.TryParse(text, out var v) ? v : defaultValue);
    }

    /// <summary>Back to a fresh process (tests).</summary>
    internal static void Reset()
    {
        RemoveFetchedCallback();
        service = null;
        isFirebaseRemoteConfigReady = false;
        onRemoteConfigFetched = null;
    }
}
