using Platform.Native;

namespace Platform.Links;

/// <summary>
/// Stand-in for the phone's call that opens an address (a store page, a web page) in another app.
/// The desktop build opens nothing: it logs the address and journals the call, so a test or a
/// person can see what would have opened.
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

    public CallJournal Journal { get; } = new();

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => Journal.Entries.Where(e => e.Method == nameof(OpenURL)).Select(e => (string)e.Arguments[0]!).ToList();

    public void OpenURL(string address)
    {
        Journal.Record(nameof(OpenURL), address ?? "");
        EngineLog.Info("Open address (not opened on this desktop build): " + address);
    }
}
