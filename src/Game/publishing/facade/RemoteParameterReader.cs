using System.Globalization;
using Quarnel.Firebase;

namespace Game.Publishing.Facade;

/// <summary>
/// One reader of typed remote values over a remote-configuration service: its own ready flag and
/// fetched event, and reads that give (found, value) with the caller's default when the key is missing,
/// empty or does not convert. Numbers read the same on every machine, whatever the player's number format.
/// </summary>
public sealed class RemoteParameterReader
{
    readonly string name;
    IFirebaseRemoteConfigService? service;
    bool isFirebaseRemoteConfigReady;

    public RemoteParameterReader(string name) => this.name = name;

    /// <summary>Raised each time the service reports its initialization; listeners stay.</summary>
    public event Action? onRemoteConfigFetched;

    public IFirebaseRemoteConfigService? Service => service;

    public void Init(IFirebaseRemoteConfigService source)
    {
        if (ReferenceEquals(service, source)) return;
        if (service is not null) service.FirebaseRemoteConfigInitializedSuccessful -= RemoteConfigFetched;
        service = source;
        if (source.IsRemoteConfigInitialized) RemoteConfigFetched();
        else source.FirebaseRemoteConfigInitializedSuccessful += RemoteConfigFetched;
    }

    public void RemoveFetchedCallback()
    {
        if (service is not null) service.FirebaseRemoteConfigInitializedSuccessful -= RemoteConfigFetched;
    }

    void RemoteConfigFetched()
    {
        isFirebaseRemoteConfigReady = true;
        var evt = onRemoteConfigFetched;
        if (evt is null) return;
        // one listener that fails must not keep the others from hearing
        foreach (var listener in evt.GetInvocationList())
        {
            try { ((Action)listener)(); }
            catch (Exception e) { EngineLog.Error($"A {name} listener failed: " + e); }
        }
    }

    public bool IsRemoteConfigReady() => isFirebaseRemoteConfigReady && service is { IsRemoteConfigInitialized: true };

    public (bool found, string? value) GetRemoteParameter(string key)
    {
        if (!IsRemoteConfigReady()) return (false, "");
        return service!.RemoteConfig.TryGetValue(key, out var text) ? (true, text) : (false, null);
    }

    public (bool found, string value) GetParameter(string key, string defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, string.IsNullOrEmpty(text) ? defaultValue : text);
    }

    public (bool found, float value) GetParameter(string key, float defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue);
    }

    public (bool found, int value) GetParameter(string key, int defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue);
    }

    public (bool found, bool value) GetParameter(string key, bool defaultValue)
    {
        var (found, text) = GetRemoteParameter(key);
        return (found, bool.TryParse(text, out var v) ? v : defaultValue);
    }

    /// <summary>Back to a fresh process (tests).</summary>
    public void Reset()
    {
        RemoveFetchedCallback();
        service = null;
        isFirebaseRemoteConfigReady = false;
        onRemoteConfigFetched = null;
    }
}
