using Quarnel;
using Quarnel.FilteredLoggerConfigurator;

namespace Framework.Tests.Support;

/// <summary>
/// The framework started as the game starts it, with the packaged configuration and the framework's
/// own services, on a headless host. Shut down again on dispose.
/// </summary>
public sealed class StartedFramework : IDisposable
{
    /// <param name="patch">JSON laid over the packaged configuration before the services start.</param>
    public StartedFramework(PlatformLocale? device, Action<Engine.Hosts.HostOptions>? configure = null, string? patch = null)
    {
        Host = new HostFixture(configure);
        SystemLocaleProvider.Initialize(device);
        ConfigTools.ResetConfigCache();
        Core.CoreInitializer.ServiceTypesSource = static () =>
            ReflectionUtility.GetInheritingTypes(typeof(ICoreService), includeAbstract: true, includeInterfaces: true)
                .Where(t => t.Assembly == typeof(Core).Assembly);
        Core.CoreInitializer.ConfigSource = () =>
        {
            var config = ConfigTools.LoadConfig();
            if (patch is not null)
                config.Update(Json.GetPropertyTreeFromJson(patch));
            return config;
        };
        Core.TryInitializeAutomatically();
        // the logger read its section when it was built; bind it to this run's configuration
        LoggerConfiguratorOutputLoader.Reload();
        Assert.True(Core.IsInitialized);
    }

    public HostFixture Host { get; }

    public void Dispose()
    {
        Core.ShutDown(true);
        Exceptions.Reset();
        ConfigTools.ResetConfigCache();
        LoggerConfiguratorOutputLoader.Reload();
        SystemLocaleProvider.Initialize(null);
        Host.Dispose();
    }
}
