using System.Globalization;

namespace Vaskor.Mirelund;

/// <summary>The SDK's own shortcuts.</summary>
public static class Utils
{
    /// <summary>
    /// Straight to the engine's log, unfiltered; every form writes at the ordinary information level,
    /// the warning and error forms too.
    /// </summary>
    public static class Log
    {
        public static void Info(object message) => EngineLog.Info(Convert.ToString(message, CultureInfo.InvariantCulture) ?? "");

        public static void InfoFormat(string format, params object?[] parameters) => Info(string.Format(CultureInfo.InvariantCulture, format, parameters));

        public static void Warning(object message) => Info(message);

        public static void WarningFormat(string format, params object?[] parameters) => InfoFormat(format, parameters);

        public static void Error(object message) => Info(message);

        public static void ErrorFormat(string format, params object?[] parameters) => InfoFormat(format, parameters);
    }
}
