namespace Platform.Native;

/// <summary>
/// The phone's native side answers on threads of its own, never on the game's main thread. The
/// stand-ins deliver every callback through this one background thread, in the order they were
/// posted, so the game's main-thread hand-over is exercised exactly as on a device.
/// </summary>
public static class NativeThread
{
    static readonly object Gate = new();
    static readonly Queue<Action> Ready = new();
    static readonly List<(long DueTicks, long Order, Action Work)> Delayed = new();
    static Thread? thread;
    static long order;

    /// <summary>The managed id of the native thread, once it runs (tests check callbacks arrive off the main thread).</summary>
    public static int ThreadId { get; private set; }

    /// <summary>Runs the work on the native thread as soon as it is free.</summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate)
        {
            EnsureStarted();
            Ready.Enqueue(work);
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Runs the work on the native thread after a delay of wall-clock time (network latency, ad loading).</summary>
    public static void Post(Action work, TimeSpan delay)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (delay <= TimeSpan.Zero) { Post(work); return; }
        lock (Gate)
        {
            EnsureStarted();
            Delayed.Add((Environment.TickCount64 + (long)delay.TotalMilliseconds, ++order, work));
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Blocks until everything posted so far without a delay has run (tests).</summary>
    public static void Drain(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        done.Wait(timeout);
    }

    static void EnsureStarted()
    {
        if (thread is not null) return;
        thread = new Thread(Run) { IsBackground = true, Name = "native-callbacks" };
        thread.Start();
    }

    static void Run()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action? work = null;
            lock (Gate)
            {
                while (work is null)
                {
                    long now = Environment.TickCount64;
                    int due = -1;
                    long wait = Timeout.Infinite;
                    for (int i = 0; i < Delayed.Count; i++)
                    {
                        var d = Delayed[i];
                        if (d.DueTicks <= now)
                        {
                            if (due < 0 || d.Order < Delayed[due].Order) due = i;
                        }
                        else if (wait == Timeout.Infinite || d.DueTicks - now < wait) wait = d.DueTicks - now;
                    }
                    if (due >= 0) Ready.Enqueue(Delayed[due].Work);
                    if (due >= 0) Delayed.RemoveAt(due);
                    if (Ready.Count > 0) { work = Ready.Dequeue(); break; }
                    Monitor.Wait(Gate, wait == Timeout.Infinite ? Timeout.Infinite : (int)Math.Min(wait, int.MaxValue));
                }
            }
            try { work(); }
            catch (Exception e)
            {
                // a native callback that throws must not kill the thread every later answer needs
                Engine.Diagnostics.EngineLog.Error("A native callback failed: " + e);
            }
        }
    }
}
