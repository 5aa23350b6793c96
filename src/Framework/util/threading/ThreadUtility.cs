namespace Quarnel;

/// <summary>
/// Knows the main thread and hands work from other threads to it: queued callbacks run in the next
/// flush, which the per-frame host does once per frame.
/// </summary>
public static class ThreadUtility
{
    const string NeverDispatchedWarning = "The main thread dispatcher method was never called. Make sure that the method ThreadUtility.InvokeAwaitingCallbacks is invoked, or that BehaviourHost service is installed for Ostrand.";

    sealed class Pending(Action callback, Pending? next)
    {
        public readonly Action Callback = callback;
        public readonly Pending? Next = next;
    }

    static volatile bool wasDispatched;
    static int mainThreadId;
    // Newest first; a flush takes the whole chain with one exchange and runs it oldest first.
    static Pending? awaitingCallbacks;
    [ThreadStatic] static Action[]? flushBuffer;

    public static bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref mainThreadId);
            return id != 0 && id == Environment.CurrentManagedThreadId;
        }
    }

    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Runs the callback now when called on the main thread, otherwise at the next flush.</summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback == null)
            return;
        var onMain = IsMainThread;
        if (!wasDispatched && onMain)
            Log.Warning(NeverDispatchedWarning);
        if (onMain)
        {
            callback();
            return;
        }
        Pending? head;
        do
        {
            head = Volatile.Read(ref awaitingCallbacks);
        }
        while (Interlocked.CompareExchange(ref awaitingCallbacks, new Pending(callback, head), head) != head);
    }

    /// <summary>
    /// Runs the callbacks queued so far, in queue order. Work queued meanwhile waits for the next
    /// flush. One failing callback is logged and does not cost the others their turn.
    /// </summary>
    public static void InvokeAwaitingCallbacks()
    {
        wasDispatched = true;
        var chain = Interlocked.Exchange(ref awaitingCallbacks, null);
        if (chain == null)
            return;

        var count = 0;
        for (var node = chain; node != null; node = node.Next)
            count++;
        var batch = flushBuffer;
        if (batch == null || batch.Length < count)
            batch = new Action[Math.Max(count, 16)];
        flushBuffer = null; // a callback that flushes again gets its own buffer
        var index = count;
        for (var node = chain; node != null; node = node.Next)
            batch[--index] = node.Callback;

        for (var i = 0; i < count; i++)
        {
            var callback = batch[i];
            batch[i] = null!;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error("Exception in a callback queued for the main thread:\n" + e);
            }
        }
        flushBuffer = batch;
    }

    /// <summary>
    /// Drops the callbacks still queued for a game that has ended, so a new game in the same process
    /// (tests, tools that run many games) does not run a late answer meant for the last one.
    /// </summary>
    public static void DiscardAwaitingCallbacks() => Interlocked.Exchange(ref awaitingCallbacks, null);

    /// <summary>Forgets the main thread and the pending queue (a fresh process, for tests).</summary>
    internal static void Reset()
    {
        wasDispatched = false;
        Volatile.Write(ref mainThreadId, 0);
        Interlocked.Exchange(ref awaitingCallbacks, null);
    }

    /// <summary>Runs the method on a new thread named after it; the callback runs on that thread.</summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback)
    {
        var thread = new Thread(() => RunAndReport(targetMethod, callback))
        {
            Name = targetMethod?.Method.Name,
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    /// <summary>As <see cref="RunMethodInThread"/> for a method that returns a task.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback)
    {
        var thread = new Thread(() => _ = RunAndReportAsync(targetMethod, callback))
        {
            Name = targetMethod?.Method.Name,
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    static void RunAndReport(Action? targetMethod, Action? callback)
    {
        if (targetMethod == null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }
        var name = targetMethod.Method.Name;
        Log.Info("[Thread / " + name + "] Started");
        var result = "Success";
        try
        {
            targetMethod();
        }
        catch (Exception e)
        {
            result = DescribeFailure(e, name);
        }
        Log.Info("[Thread / " + name + "] Result: " + result);
        callback?.Invoke();
    }

    static async Task RunAndReportAsync(Func<Task>? targetMethod, Action? callback)
    {
        if (targetMethod == null)
        {
            Log.Error("Target method passed to the thread is null");
            return;
        }
        var name = targetMethod.Method.Name;
        Log.Info("[Thread / " + name + "] Started");
        var result = "Success";
        try
        {
            await targetMethod().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            result = "Async task cancelled.";
        }
        catch (Exception e)
        {
            result = DescribeFailure(e, name);
        }
        Log.Info("[Thread / " + name + "] Result: " + result);
        callback?.Invoke();
    }

    // Threads here are stopped by interruption, the nearest thing the runtime has to an abort.
    static string DescribeFailure(Exception e, string name)
    {
        if (e is ThreadInterruptedException)
        {
            Log.Error("Thread aborted while executing " + name);
            return "Aborted";
        }
        if (e.InnerException is ThreadInterruptedException)
        {
            Log.Error("Thread aborted with nested exception while executing " + name);
            return "Aborted with nested exception";
        }
        Log.Error("Exception while executing thread:\n" + e);
        return "Unexpected error";
    }
}
