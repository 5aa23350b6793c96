namespace Quarnel.Web;

/// <summary>Adds and removes listeners of an event field by compare-and-swap, so any thread may subscribe while another raises.</summary>
static class LockFreeEvent
{
    public static void Add<T>(ref T? field, T? value)
        where T : Delegate
    {
        T? current, next;
        do
        {
            current = Volatile.Read(ref field);
            next = (T?)Delegate.Combine(current, value);
        }
        while (Interlocked.CompareExchange(ref field, next, current) != current);
    }

    public static void Remove<T>(ref T? field, T? value)
        where T : Delegate
    {
        T? current, next;
        do
        {
            current = Volatile.Read(ref field);
            next = (T?)Delegate.Remove(current, value);
        }
        while (Interlocked.CompareExchange(ref field, next, current) != current);
    }
}
