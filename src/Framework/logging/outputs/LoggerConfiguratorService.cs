namespace Quarnel.FilteredLoggerConfigurator;

/// <summary>
/// The configurable logger as a service, so other services can start after the logger's
/// configuration and read the section in force. The section itself is loaded with the logger.
/// </summary>
[RequiredServices]
[FormerlyKnownAs("FilteredLoggerConfigurator.LoggerConfigurator")]
[FormerlyKnownAs("FilteredLoggerConfigurator.LoggerConfiguratorService")]
public class LoggerConfiguratorService : AsyncCoreService, ILoggerConfiguratorService
{
    public ILoggerOutputConfig? LoggerOutputConfig => LoggerConfiguratorOutputLoader.LoggerOutputConfig;

    protected override void Initialize(Action<bool> callback) => callback(true);

    protected override void Deinitialize(Action callback) => callback();
}
