using Platform.Native;

namespace Platform.DeepLinks;

/// <summary>
/// Stand-in for the phone opening the app through a link: the app declares the web addresses it
/// answers (its app links), the system hands it such a link on a native thread, and a link that
/// arrives before the app listens (the link the app was launched with) is kept until it does.
/// Links are journalled, never logged: their query may carry one-time codes.
/// </summary>
public sealed class DeepLinks
{
    static DeepLinks? shared;
    static readonly object SharedGate = new();

    public static DeepLinks Shared
    {
        get { lock (SharedGate) return shared ??= new DeepLinks(); }
        set { lock (SharedGate) shared = value; }
    }

    public static void ResetShared()
    {
        lock (SharedGate) shared = null;
    }

    readonly object gate = new();
    readonly List<Uri> appLinks = new();
    readonly Queue<string> waiting = new();
    Action<string>? listener;

    public CallJournal Journal { get; } = new();

    /// <summary>The app answers links to this address (its path, any query); one that is not an absolute address is ignored.</summary>
    public void DeclareAppLink(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return;
        lock (gate)
            if (!appLinks.Exists(u => Same(u, uri))) appLinks.Add(uri);
    }

    /// <summary>Whether the address opens the app rather than a web page.</summary>
    public bool Claims(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        lock (gate) return appLinks.Exists(u => Same(u, uri));
    }

    /// <summary>The system opens the app with this link: it reaches the listener on the native thread, or waits for one.</summary>
    public void Send(string link)
    {
        Journal.Record(nameof(Send), link ?? "");
        if (link is null) return;
        lock (gate)
        {
            if (listener is null)
            {
                waiting.Enqueue(link);
                return;
            }
            var to = listener;
            NativeThread.Post(() => to(link));
        }
    }

    /// <summary>One listener at a time; links kept so far go to it, in order, on the native thread.</summary>
    public void Listen(Action<string> onLink)
    {
        ArgumentNullException.ThrowIfNull(onLink);
        lock (gate)
        {
            listener = onLink;
            while (waiting.Count > 0)
            {
                var link = waiting.Dequeue();
                NativeThread.Post(() => onLink(link));
            }
        }
    }

    public void StopListening(Action<string> onLink)
    {
        lock (gate)
            if (listener == onLink) listener = null;
    }

    static bool Same(Uri declared, Uri link) =>
        string.Equals(declared.Scheme, link.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(declared.Host, link.Host, StringComparison.OrdinalIgnoreCase)
        && declared.Port == link.Port
        && string.Equals(declared.AbsolutePath.TrimEnd('/'), link.AbsolutePath.TrimEnd('/'), StringComparison.Ordinal);
}
