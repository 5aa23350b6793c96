using System.Globalization;
using System.Text;

namespace Platform.Native;

/// <summary>One call the game made on a stand-in, with its arguments.</summary>
public sealed record JournalEntry(string Method, IReadOnlyList<object?> Arguments)
{
    /// <summary>Rises across every journal of the process, so calls on several stand-ins can be put in one order.</summary>
    public long Order { get; init; }

    public override string ToString()
    {
        var sb = new StringBuilder(Method).Append('(');
        for (int i = 0; i < Arguments.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Convert.ToString(Arguments[i], CultureInfo.InvariantCulture));
        }
        return sb.Append(')').ToString();
    }
}

/// <summary>The calls a stand-in received, in order; safe to read from any thread.</summary>
public sealed class CallJournal
{
    static long sequence;

    readonly List<JournalEntry> entries = new();

    public void Record(string method, params object?[] arguments)
    {
        lock (entries) entries.Add(new JournalEntry(method, arguments) { Order = Interlocked.Increment(ref sequence) });
    }

    public IReadOnlyList<JournalEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public int Count(string method)
    {
        int n = 0;
        lock (entries)
            foreach (var e in entries)
                if (e.Method == method) n++;
        return n;
    }

    public JournalEntry? Last(string method)
    {
        lock (entries)
            for (int i = entries.Count - 1; i >= 0; i--)
                if (entries[i].Method == method) return entries[i];
        return null;
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
