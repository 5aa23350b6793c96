using System.Net;
using Platform.Native;

namespace Platform.Browser;

/// <summary>
/// Stand-in for the phone's web browser. <see cref="Open"/> takes https addresses, and plain http
/// only to this machine; anything else is refused and logged. An accepted address puts up a
/// <see cref="BrowserCard"/> over the game ("Opening host", "Continue", "Back to the game") while
/// the game stands still. Continuing fetches a loopback address without following redirects: a
/// redirect into one of the app's links (<see cref="DeepLinks.DeepLinks"/>) opens the app with it,
/// as the phone does; every other address is out of reach of this desktop build. Tests script the
/// player's presses; the journal keeps every address asked for.
/// </summary>
public sealed class Browser
{
    static Browser? shared;
    static readonly object SharedGate = new();

    public static Browser Shared
    {
        get { lock (SharedGate) return shared ??= new Browser(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    readonly object gate = new();
    readonly Queue<BrowserStep> script = new();

    public CallJournal Journal { get; } = new();

    /// <summary>Links the browser hands to the app; the shared one unless a test sets its own.</summary>
    public DeepLinks.DeepLinks AppLinks { get; set; } = DeepLinks.DeepLinks.Shared;

    /// <summary>The addresses asked for, in order, refused ones too.</summary>
    public IReadOnlyList<string> Opened => Journal.Entries.Where(e => e.Method == nameof(Open)).Select(e => (string)e.Arguments[0]!).ToList();

    /// <summary>The card on screen now, if any.</summary>
    public BrowserCard? Card { get; internal set; }

    /// <summary>The presses of the next cards, one per card; a card without one waits for the player.</summary>
    public void Script(params BrowserStep[] steps)
    {
        lock (gate)
            foreach (var s in steps) script.Enqueue(s);
    }

    internal BrowserStep? NextStep()
    {
        lock (gate) return script.Count > 0 ? script.Dequeue() : null;
    }

    /// <summary>Opens the address; false (and a log line) when it is not one a browser may be sent to.</summary>
    public bool Open(string address)
    {
        Journal.Record(nameof(Open), address ?? "");
        if (!IsAllowed(address, out var uri))
        {
            EngineLog.Warning("[browser] not opened: only https addresses, or http to this machine, are opened.");
            return false;
        }
        // the query may hold one-time values: the log names the page only
        EngineLog.Info($"[browser] opening {uri.Scheme}://{uri.Authority}{uri.AbsolutePath}");
        Card.OrNull()?.Close();
        Card = BrowserCard.Open(this, uri);
        return true;
    }

    public static bool IsAllowed(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out var u)) return false;
        uri = u;
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        return u.Scheme == Uri.UriSchemeHttp && IsLoopback(u);
    }

    public static bool IsLoopback(Uri uri)
    {
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
