using Platform.Native;

namespace Platform.Links;

/// <summary>
/// Stand-in for the phone's call that opens an address (a store page, a web page) in another app.
/// The desktop build opens nothing: it logs the address and journals the call, so a test or a
/// person can see what would have opened. A test can make the next call fail as the phone's does.
/// </summary>
public sealed class AddressOpener
{
    static AddressOpener? shared;
    static readonly object SharedGate = new();

    public static AddressOpener Shared
    {
        get { lock (SharedGate) return shared ??= new AddressOpener(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    readonly object gate = new();
    Exception? nextFailure;

    public CallJournal Journal { get; } = new();

    /// <summary>The next call is journalled, then throws this.</summary>
    public void FailNextCall(Exception failure)
    {
        lock (gate) nextFailure = failure;
    }

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => Journal.Entries.Where(e => e.Method == nameof(OpenURL)).Select(e => (string)e.Arguments[0]!).ToList();

    public void OpenURL(string address)
    {
        Journal.Record(nameof(OpenURL), address ?? "");
        Exception? failure;
        lock (gate)
        {
            failure = nextFailure;
            nextFailure = null;
        }
        if (failure is not null) throw failure;
        EngineLog.Info("Open address (not opened on this desktop build): " + address);
    }
}
