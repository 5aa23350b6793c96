/*
 * Holds listeners in an array that is not changed once published. Add and Remove build a new array
 * and swap it in, starting over if another thread swapped first, so a Snapshot stays stable while
 * it is walked.
 */
namespace Quarnel.Engine;

/// <summary>
/// A listener list raised every frame: adding and removing swap an immutable array (lock-free), and
/// raising walks a snapshot without allocating.
/// </summary>
sealed class HostListeners<TDelegate> where TDelegate : Delegate
{
    TDelegate[] listeners = [];

    public TDelegate[] Snapshot => Volatile.Read(ref listeners);

    public void Add(TDelegate? listener)
    {
        if (listener == null)
            return;
        TDelegate[] current, next;
        do
        {
            current = Volatile.Read(ref listeners);
            next = new TDelegate[current.Length + 1];
            current.CopyTo(next, 0);
            // Duplicates are kept: a listener added twice is called twice.
            next[current.Length] = listener;
        }
        while (Interlocked.CompareExchange(ref listeners, next, current) != current);
    }

    public void Remove(TDelegate? listener)
    {
        if (listener == null)
            return;
        TDelegate[] current, next;
        do
        {
            current = Volatile.Read(ref listeners);
            // Takes out the last equal entry, as -= does on delegates: [A, B, A] without A becomes
            // [A, B]. An unknown listener changes nothing.
            var index = Array.LastIndexOf(current, listener);
            if (index < 0)
                return;
            next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        }
        while (Interlocked.CompareExchange(ref listeners, next, current) != current);
    }
}
