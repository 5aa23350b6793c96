namespace Quarnel.Plugins;

/// <summary>Plugins facade; no implementation ships with this game. Its failure never stops start-up.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/pluginsServiceType", "Quarnel.TestPlugins.TestPluginsService")]
[ServiceInitializationConfiguration]
public interface IPluginsService : ICoreService
{
    /// <summary>Analytics tracking of the plugins, or none.</summary>
    IPluginsTracking? Tracking { get; }
}

/// <summary>Older name of <see cref="IPluginsService"/>.</summary>
public interface IPluginsModule : IPluginsService
{
}
