using Quarnel;
using Quarnel.FilteredLoggerConfigurator;

namespace Framework.Tests.Support;

/// <summary>
/// The framework started as the game starts it, with the packaged configuration and the framework's
/// own services, on a headless host. Shut down again on dispose.
/// </summary>
public sealed class StartedFramework : IDisposable
{
    public StartedFramework(PlatformLocale? device, Action<Engine.HostOptions>? configure = null)
    {
        Host = new HostFixture(configure);
        SystemLocaleProvider.Initialize(device);
        ConfigTools.ResetConfigCache();
        Core.CoreInitializer.ServiceTypesSource = static () =>
            ReflectionUtility.GetInheritingTypes(typeof(ICoreService), includeAbstract: true, includeInterfaces: true)
                .Where(t => t.Assembly == typeof(Core).Assembly);
        Core.CoreInitializer.ConfigSource = static () => ConfigTools.LoadConfig();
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
