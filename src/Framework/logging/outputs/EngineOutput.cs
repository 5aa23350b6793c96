namespace Quarnel;

/// <summary>Writes lines to the engine console: errors, warnings and information entries.</summary>
public sealed class EngineOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context)
    {
        // a destroyed object cannot be linked; the line still goes out once
        if (context == null || context is EngineObject { IsDestroyed: true })
        {
            Log(message, priority, severity);
            return;
        }
        if (ToLevel(severity) is { } level)
            EngineLog.Write(level, message?.ToString() ?? string.Empty, context);
    }

    public void Log(object message, uint priority, Severity severity)
    {
        if (ToLevel(severity) is { } level)
            EngineLog.Write(level, message?.ToString() ?? string.Empty);
    }

    static LogLevel? ToLevel(Severity severity) => severity switch
    {
        Severity.Error => LogLevel.Error,
        Severity.Warning => LogLevel.Warning,
        Severity.Info => LogLevel.Info,
        _ => null,
    };
}
