namespace Quarnel;

/// <summary>
/// The engine's own console, for messages that must not go through the filtered logger
/// (the logger is being built, or the message is about the framework's own failure policy).
/// </summary>
static class EngineConsole
{
    public static void Info(string message) => EngineLog.Info(message);

    public static void Warning(string message) => EngineLog.Warning(message);

    public static void Error(string message) => EngineLog.Error(message);
}
