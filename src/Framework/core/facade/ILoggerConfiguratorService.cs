namespace Quarnel.FilteredLoggerConfigurator;

/// <summary>The logger's configurable outputs as a service.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/loggerConfiguratorServiceType", "Quarnel.FilteredLoggerConfigurator.LoggerConfiguratorService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILoggerConfiguratorService : ICoreService
{
    /// <summary>The configurable logger's section in force.</summary>
    ILoggerOutputConfig? LoggerOutputConfig { get; }
}

/// <summary>Older name of <see cref="ILoggerConfiguratorService"/>.</summary>
public interface ILoggerConfiguratorModule : ILoggerConfiguratorService
{
}
