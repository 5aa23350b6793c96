namespace Quarnel.FilteredLoggerConfigurator;

/// <summary>
/// Gives the logger the configurable section of the packaged configuration and tells it when a
/// remote patch changed that section in place.
/// </summary>
public sealed class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    static LoggerConfiguratorConfigNode? configNode;
    static Action<ILoggerOutputConfig?, ILoggerOutputConfig?>? changed;

    /// <summary>The section last loaded.</summary>
    public static LoggerConfiguratorConfigNode? LoggerOutputConfig => configNode;

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?> LoggerOutputConfigChangedFrom
    {
        add => changed += value;
        remove => changed -= value;
    }

    public bool AutogenerateCategories => configNode?.CurrentBuildFilterSettings.autogenerateCategories ?? false;

    public ILoggerOutputConfig? Load() => LoadConfig();

    public static LoggerConfiguratorConfigNode? LoadConfig()
    {
        if (configNode != null)
            configNode.UpdatedExternally -= OnConfigNodeUpdatedExternally;
        configNode = ConfigTools.LoadConfig().GetConfigNode<LoggerConfiguratorConfigNode>();
        if (configNode != null)
            configNode.UpdatedExternally += OnConfigNodeUpdatedExternally;
        return configNode;
    }

    /// <summary>
    /// Reads the section again from the configuration loaded now and hands it to the logger in place of
    /// the old one (after the configuration itself was loaded again).
    /// </summary>
    public static void Reload()
    {
        var old = configNode;
        var fresh = LoadConfig();
        OnLoggerOutputConfigChangedFrom(fresh, old);
    }

    // the same section as old and new makes the logger rebuild its record from the patched values
    static void OnConfigNodeUpdatedExternally() => OnLoggerOutputConfigChangedFrom(configNode, configNode);

    static void OnLoggerOutputConfigChangedFrom(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig)
        => changed?.Invoke(newConfig, oldConfig);
}
