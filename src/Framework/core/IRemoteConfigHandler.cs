namespace Quarnel.Initialization;

/// <summary>
/// Brings remote configuration in at start-up. An awaitable handler started with a callback calls it once
/// the remote configuration is in (in every outcome), and only then are the services found and started.
/// </summary>
public interface IRemoteConfigHandler
{
    bool IsAwaitable { get; }

    void Initialize(Action? configDownloadedCallback);

    void Deinitialize(Action? callback);
}
