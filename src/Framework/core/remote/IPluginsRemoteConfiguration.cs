namespace Quarnel.Plugins;

/// <summary>What the default remote-configuration handler needs of a plugins service, when one exists.</summary>
public interface IPluginsRemoteConfiguration : IPluginsService
{
    event Action Initialized;

    event Action NewConfigurationDownloaded;

    string GetParameter(string key, string defaultValue);
}
