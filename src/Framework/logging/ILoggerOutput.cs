namespace Quarnel;

/// <summary>Something that writes log lines somewhere. Called from any thread.</summary>
public interface ILoggerOutput
{
    void Log(object message, uint priority, Severity severity, object? context);

    void Log(object message, uint priority, Severity severity);
}
