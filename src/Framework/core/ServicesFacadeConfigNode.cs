/*
 * Defines the start-up settings and their defaults: automatic start on, the wait for remote
 * configuration off, a handler given by type name, and no ignored failure types.
 */
namespace Quarnel;

/// <summary>Configuration section "servicesFacade": how the registry starts.</summary>
[Serializable]
public class ServicesFacadeConfigNode : ConfigNode
{
    public const string ConfigKey = "servicesFacade";

    public bool initializeCoreAutomatically = true;
    public string remoteConfigHandlerTypeName = "Quarnel.Initialization.PluginsRemoteConfigHandler";
    public bool waitForRemoteConfig;
    public ServicesConfig servicesConfig = new();
    public List<string> ignoredInitializationFailureTypes = [];

    public override string Key => ConfigKey;
}
