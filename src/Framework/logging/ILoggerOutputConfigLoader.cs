namespace Quarnel;

/// <summary>Supplies an output configuration to the logger and tells it when that configuration is replaced.</summary>
public interface ILoggerOutputConfigLoader
{
    event Action<ILoggerOutputConfig?, ILoggerOutputConfig?> LoggerOutputConfigChangedFrom;

    bool AutogenerateCategories { get; }

    ILoggerOutputConfig? Load();
}
