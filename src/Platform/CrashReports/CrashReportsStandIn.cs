using System.Globalization;
using System.Text;
using Platform.Native;

namespace Platform.CrashReports;

/// <summary>
/// Stand-in for the crash-report SDK: custom keys, log messages, the user id and caught exceptions are
/// journalled, and while collection is switched on they are also written, one line each, to
/// <see cref="ReportFileName"/> in the data folder, as a device would send them. Collection starts
/// undecided, which collects nothing, until the game switches it on or off. A report file that cannot
/// be written is logged once and the game goes on.
/// </summary>
public sealed class CrashReportsStandIn
{
    public const string ReportFileName = "crash_report.txt";

    static CrashReportsStandIn? shared;
    static readonly object SharedGate = new();

    readonly object gate = new();
    readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
    readonly List<string> messages = new();
    readonly List<Exception> exceptions = new();
    bool writeFailed;

    public static CrashReportsStandIn Shared
    {
        get { lock (SharedGate) return shared ??= new CrashReportsStandIn(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    public CallJournal Journal { get; } = new();

    /// <summary>
    /// Catches what the main thread did not, as the crash SDK does once it is there: with collection
    /// on, the crash goes to the report file; then the game ends with exit code 1.
    /// </summary>
    public void InstallUncaughtExceptionHandler() => AndroidCrash.UncaughtExceptionHandler = OnUncaughtException;

    void OnUncaughtException(Thread thread, Exception exception)
    {
        ReportCrash(thread, exception);
        EngineLog.Error("Crash reports: " + exception.Message + " ended the game.");
        Environment.Exit(1);
    }

    /// <summary>What the handler records of a crash before the game ends: a journal entry and, with collection on, a report line.</summary>
    public void ReportCrash(Thread thread, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(thread);
        ArgumentNullException.ThrowIfNull(exception);
        Journal.Record("uncaughtException", thread.Name, exception.Message);
        Write("crash " + (exception is JavaException ? JavaException.ClassName : exception.GetType().FullName) + ": " + exception.Message + " on thread " + (thread.Name ?? "main"));
    }

    /// <summary>Whether reports are collected: none until the game decides.</summary>
    public bool? CollectionEnabled { get; private set; }

    public string? UserId { get; private set; }

    public IReadOnlyDictionary<string, string> Keys
    {
        get { lock (gate) return new Dictionary<string, string>(keys, StringComparer.Ordinal); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (gate) return messages.ToArray(); }
    }

    public IReadOnlyList<Exception> Exceptions
    {
        get { lock (gate) return exceptions.ToArray(); }
    }

    public static string ReportPath => Path.Combine(AppInfo.PersistentDataPath, ReportFileName);

    public void setCustomKey(string key, string value) => SetKey(key, value ?? "");
    public void setCustomKey(string key, int value) => SetKey(key, value.ToString(CultureInfo.InvariantCulture));
    public void setCustomKey(string key, float value) => SetKey(key, value.ToString("R", CultureInfo.InvariantCulture));
    public void setCustomKey(string key, bool value) => SetKey(key, value ? "true" : "false");

    public void logMessage(string message)
    {
        Journal.Record(nameof(logMessage), message);
        lock (gate) messages.Add(message ?? "");
        Write("message " + message);
    }

    public void setUserId(string identifier)
    {
        Journal.Record(nameof(setUserId), identifier);
        UserId = identifier;
        Write("user " + identifier);
    }

    public void logException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Journal.Record(nameof(logException), exception.GetType().Name, exception.Message);
        lock (gate) exceptions.Add(exception);
        Write("exception " + exception.GetType().FullName + ": " + exception.Message);
    }

    public void setCrashlyticsCollectionEnabled(bool enabled)
    {
        Journal.Record(nameof(setCrashlyticsCollectionEnabled), enabled);
        bool was = CollectionEnabled == true;
        CollectionEnabled = enabled;
        if (!enabled || was) return;
        // what was set while collection was off goes with the first report, as the device keeps it
        var snapshot = new StringBuilder("collection on");
        lock (gate)
            foreach (var (k, v) in keys) snapshot.Append("\nkey ").Append(k).Append(" = ").Append(v);
        if (UserId is { } user) snapshot.Append("\nuser ").Append(user);
        Write(snapshot.ToString());
    }

    void SetKey(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Journal.Record(nameof(setCustomKey), key, value);
        lock (gate) keys[key] = value;
        Write("key " + key + " = " + value);
    }

    void Write(string line)
    {
        if (CollectionEnabled != true) return;
        try
        {
            Directory.CreateDirectory(AppInfo.PersistentDataPath);
            File.AppendAllText(ReportPath, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailed) return;
            writeFailed = true;
            EngineLog.Warning($"Crash reports: {ReportPath} cannot be written ({e.Message}); reports stay in memory.");
        }
    }
}
