using Quarnel;

namespace Framework.Tests.Support;

/// <summary>One written log line.</summary>
public sealed record LoggedLine(string Message, Severity Severity, uint Priority);

/// <summary>An output that keeps what it is given.</summary>
public sealed class RecordingOutput : ILoggerOutput
{
    readonly List<LoggedLine> lines = [];

    // the recorder whose test made this output; lines from other tests' leftover work are not kept
    readonly LogRecorder? owner = LogRecorder.Running;

    public IReadOnlyList<LoggedLine> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity);

    public void Log(object message, uint priority, Severity severity)
    {
        if (owner != null && LogRecorder.Running != owner)
            return;
        lock (lines)
        {
            lines.Add(new LoggedLine(message.ToString() ?? string.Empty, severity, priority));
        }
    }
}

/// <summary>A plain output configuration for tests.</summary>
public sealed class TestOutputConfig : ILoggerOutputConfig
{
    public List<CategoryConfig>? Categories { get; set; }

    public Severity TypeFilter { get; set; } = CategoryConfig.AllBits;

    public Type OutputProviderType { get; set; } = typeof(RecordingOutput);

    public bool DisableBuiltInOutput { get; set; }
}

/// <summary>
/// Swaps the process logger for one that records every line (with categories generated from the caller)
/// and puts a fresh logger back when disposed. Only lines written from the creating test's own flow
/// (its threads, tasks and timers) are recorded: a previous test's background work still running must
/// not write into this test's record.
/// </summary>
public sealed class LogRecorder : IDisposable
{
    static readonly AsyncLocal<LogRecorder?> running = new();

    public LogRecorder()
    {
        running.Value = this;
        Logger = new Logger([]);
        Logger.AddConfig(Config);
        Logger.AutogenerateCategories = true;
        Quarnel.Log.ReplaceLogger(Logger);
    }

    /// <summary>The recorder of the test whose flow is running here.</summary>
    public static LogRecorder? Running => running.Value;

    public Logger Logger { get; }

    public TestOutputConfig Config { get; } = new();

    /// <summary>The recording output of the test configuration (records of the same output class share it).</summary>
    public RecordingOutput Output => (RecordingOutput)Logger.OutputConfigurations.First(r => r.config == Config).output!;

    public IReadOnlyList<LoggedLine> Lines => Output.Lines;

    public bool Has(Severity severity, string fragment) =>
        Lines.Any(l => l.Severity == severity && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Quarnel.Log.ReplaceLogger(null);
}
