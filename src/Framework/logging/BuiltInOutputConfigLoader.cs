namespace Quarnel;

/// <summary>Hands the logger its built-in configuration; it never changes.</summary>
public sealed class BuiltInOutputConfigLoader : ILoggerOutputConfigLoader
{
    public readonly BuiltInOutputConfig builtInOutputConfig = new();

    public event Action<ILoggerOutputConfig?, ILoggerOutputConfig?> LoggerOutputConfigChangedFrom
    {
        add { }
        remove { }
    }

    public bool AutogenerateCategories => false;

    public ILoggerOutputConfig? Load() => builtInOutputConfig;
}
