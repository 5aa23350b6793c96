namespace Quarnel;

/// <summary>Writes lines to the process's standard output, unchanged.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) =>
        Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity) =>
        Console.Out.WriteLine(message?.ToString());
}
