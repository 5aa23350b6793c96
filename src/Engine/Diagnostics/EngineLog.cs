namespace Engine.Diagnostics;

/// <summary>How much a line matters. Debug lines are the developers' own traces, shown only when asked for.</summary>
public enum LogLevel { Debug = -1, Info, Warning, Error }

/// <summary>One line of the engine console.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, string? Context);

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The engine console: debug, info, warning and error lines with an optional context object.
/// Thread-safe; sinks are called under one lock so lines never interleave. Every sink gets every line;
/// the console shows debug lines only with <see cref="ShowDebug"/>.
/// </summary>
public static class EngineLog
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new StandardOutputSink()];

    /// <summary>A developer's trace: what the code is doing, not what a player needs to know.</summary>
    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, exception.ToString(), context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var line = new LogLine(level, message, DescribeContext(context));
        lock (Gate)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(line); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>When false the standard-output sink stays quiet (tests keep their output short).</summary>
    public static bool EchoToStandardOutput { get; set; } = true;

    /// <summary>The console shows debug lines too (the game's --verbose).</summary>
    public static bool ShowDebug { get; set; }

    /// <summary>Collects every line written until disposed.</summary>
    public static LogCapture Capture() => new();

    static string? DescribeContext(object? context)
    {
        try
        {
            return context switch
            {
                null => null,
                GameObject go => go.Name,
                Component c => $"{c.Name} ({c.GetType().Name})",
                _ => context.ToString(),
            };
        }
        catch (Exception e)
        {
            // a context whose ToString throws must not cost the line itself
            return $"{context!.GetType().Name} ({e.GetType().Name} while describing it)";
        }
    }

    sealed class StandardOutputSink : ILogSink
    {
        public void Write(in LogLine line)
        {
            if (!EchoToStandardOutput || (line.Level == LogLevel.Debug && !ShowDebug)) return;
            var text = line.Context is null ? line.Message : $"{line.Message} [{line.Context}]";
            if (line.Level == LogLevel.Debug) System.Console.Out.WriteLine("debug: " + text);
            else if (line.Level == LogLevel.Info) System.Console.Out.WriteLine(text);
            else System.Console.Error.WriteLine((line.Level == LogLevel.Warning ? "warning: " : "error: ") + text);
        }
    }
}

/// <summary>A sink that keeps lines in memory, for tests.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<LogLine> lines = [];

    internal LogCapture() => EngineLog.AddSink(this);

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (lines)
            return lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public void Write(in LogLine line)
    {
        lock (lines) lines.Add(line);
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Dispose() => EngineLog.RemoveSink(this);
}
