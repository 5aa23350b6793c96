using Quarnel;
using Quarnel.Plugins;

namespace Framework.Tests.Support;

/// <summary>
/// A plugins service for tests, named in "servicesFacade/servicesConfig/pluginsServiceType". It keeps
/// the tracked events and the parameter reads, and can start after the framework has.
/// </summary>
public sealed class FakePlugins : AsyncCoreService, IPluginsRemoteConfiguration, IPluginsTracking
{
    // the game names its own handler; these runs take the framework's, which reads the plugins service
    public const string ConfigPatch = """{ "servicesFacade": { "remoteConfigHandlerTypeName": "Quarnel.Initialization.PluginsRemoteConfigHandler", "servicesConfig": { "pluginsServiceType": "Framework.Tests.Support.FakePlugins" } } }""";

    Action? initialized;

    /// <summary>Set before start-up: the service reports itself not started, and starts at <see cref="StartLate"/>.</summary>
    public static bool StartsLater { get; set; }

    public static Dictionary<string, string> Parameters { get; } = new();

    public List<string> TrackedEvents { get; } = new();

    public List<string> ParameterReads { get; } = new();

    public int InitializedListeners => initialized?.GetInvocationList().Length ?? 0;

    public IPluginsTracking? Tracking => this;

    public event Action Initialized
    {
        add => initialized += value;
        remove => initialized -= value;
    }

    public event Action? NewConfigurationDownloaded;

    public static void Reset()
    {
        StartsLater = false;
        Parameters.Clear();
    }

    public void StartLate()
    {
        OnInitializationFinished(true);
        initialized?.Invoke();
    }

    public string GetParameter(string key, string defaultValue)
    {
        ParameterReads.Add(key);
        return Parameters.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void LogEvent(string eventName) => TrackedEvents.Add(eventName);

    public void RaiseNewConfigurationDownloaded() => NewConfigurationDownloaded?.Invoke();

    protected override void Initialize(Action<bool> callback) => callback(!StartsLater);

    protected override void Deinitialize(Action callback) => callback();
}
