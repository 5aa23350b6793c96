namespace Quarnel;

/// <summary>Writes lines to the process's standard output, unchanged.</summary>
public sealed class ConsoleOutput : ILoggerOutput
{
    public void Log(object message, uint priority, Severity severity, object? context) =>
        Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        // one line per call: only a single, known severity is written
        if (severity is Severity.Info or Severity.Warning or Severity.Error)
            Console.Out.WriteLine(message?.ToString());
    }
}
