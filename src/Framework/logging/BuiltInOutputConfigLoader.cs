/*
 * Load returns the same instance on each call, so the change event has nothing to report and its
 * accessors discard handlers.
 */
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

    /// <summary>
    /// False while the category list is null, as it starts, or empty.
    /// </summary>
    public bool AutogenerateCategories => builtInOutputConfig.categories is { Count: > 0 };

    public ILoggerOutputConfig? Load() => builtInOutputConfig;
}
