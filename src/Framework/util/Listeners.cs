namespace Quarnel;

/// <summary>
/// Raises an event one listener at a time, so that a listener that throws costs neither the others
/// their turn nor the caller its next step; the failure goes to <c>failed</c> (the caller's log line).
/// </summary>
public static class Listeners
{
    public static void Raise(Action? listeners, Action<Exception> failed)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Action listener in listeners.GetInvocationList())
        {
            try
            {
                listener();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failed(e);
            }
        }
    }

    public static void Raise<T>(Action<T>? listeners, T argument, Action<Exception> failed)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Action<T> listener in listeners.GetInvocationList())
        {
            try
            {
                listener(argument);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failed(e);
            }
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? listeners, T1 first, T2 second, T3 third, Action<Exception> failed)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Action<T1, T2, T3> listener in listeners.GetInvocationList())
        {
            try
            {
                listener(first, second, third);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failed(e);
            }
        }
    }
}
