namespace Quarnel;

/// <summary>String-only logging entry points for event bindings.</summary>
public static class LogEvents
{
    public static void Info(string message) => Log.Info(message, 0u);

    public static void Warning(string message) => Log.Warning(message, 0u);

    public static void Error(string message) => Log.Error(message, 0u);
}
