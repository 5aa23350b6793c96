using Quarnel.Plugins;

namespace Quarnel.Initialization;

/// <summary>
/// The framework's default remote-configuration handler: once the registry has started it takes the
/// patch text from the plugins service's remote parameters. Nothing waits for it at start.
/// </summary>
public class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    string coreDiffKey = string.Empty;
    IPluginsRemoteConfiguration? subscribedPlugins;

    public bool IsAwaitable => false;

    public void Initialize(Action? configDownloadedCallback)
    {
        coreDiffKey = Core.Config?.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.ConfigKey)?.coreDiffKey ?? string.Empty;
        if (coreDiffKey.Length > 0)
            Core.InitializationSucceeded += OnCoreInitialized;
        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (subscribedPlugins != null)
        {
            subscribedPlugins.Initialized -= OnPluginsInitialized;
            subscribedPlugins.NewConfigurationDownloaded -= OnNewConfigurationDownloaded;
            subscribedPlugins = null;
        }
        callback?.Invoke();
    }

    public void TryApplyPatchFromRemoteConfig()
    {
        if (Core.Plugins is not IPluginsRemoteConfiguration plugins)
            return;
        var text = plugins.GetParameter(coreDiffKey, string.Empty);
        if (!string.IsNullOrEmpty(text))
            ConfigTools.ApplyPatch(text, true);
    }

    void OnCoreInitialized()
    {
        if (Core.Plugins is not IPluginsRemoteConfiguration plugins)
            return;
        subscribedPlugins = plugins;
        if (plugins.IsInitialized)
        {
            TryApplyPatchFromRemoteConfig();
            plugins.NewConfigurationDownloaded += OnNewConfigurationDownloaded;
        }
        else
        {
            plugins.Initialized += OnPluginsInitialized;
        }
    }

    void OnPluginsInitialized() => TryApplyPatchFromRemoteConfig();

    // a configuration that arrives later takes effect at the next start
    void OnNewConfigurationDownloaded()
    {
    }
}

/// <summary>The "PluginsRemoteHandlerConfig" section: which remote parameter carries the patch.</summary>
[Serializable]
public class PluginsRemoteHandlerConfig : ConfigNode
{
    public const string ConfigKey = "PluginsRemoteHandlerConfig";

    public string coreDiffKey = "CORE_CONFIG_DIFF";

    public override string Key => ConfigKey;
}
