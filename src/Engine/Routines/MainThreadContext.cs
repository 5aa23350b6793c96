using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine.Routines;

/// <summary>
/// The main thread's synchronization context: work posted from anywhere runs on the main thread when
/// the frame loop pumps it, once per frame, so async code resumes where the scene lives.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    // a plain queue under a lock: a concurrent queue that is peeked gives up its storage every 32 items,
    // and an await of the next frame in every frame would allocate for it
    readonly Queue<(Action Continuation, int Frame)> nextFrame = new();
    readonly ConcurrentDictionary<PendingSend, byte> sends = new();
    readonly int mainThreadId;
    int currentFrame;
    volatile bool closed;

    sealed class PendingSend
    {
        public readonly ManualResetEventSlim Done = new();
        public Exception? Error;
    }

    public MainThreadContext() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public int Pending
    {
        get
        {
            lock (nextFrame) return queue.Count + nextFrame.Count;
        }
    }

    /// <summary>True once the game has closed: nothing posted runs any more.</summary>
    public bool IsClosed => closed;

    /// <summary>
    /// Runs the work at once when called on the main thread, else posts it there. A failure is given
    /// to <paramref name="failed"/> and goes no further, so one broken handler cannot stop the caller
    /// (a native callback) or the frame's other work.
    /// </summary>
    public static void RunOnMain(MainThreadContext? context, Action work, Action<Exception> failed)
    {
        if (context is null || context.IsMainThread) { Guarded(work, failed); return; }
        context.Post(static state =>
        {
            var (w, f) = ((Action, Action<Exception>))state!;
            Guarded(w, f);
        }, (work, failed));
    }

    static void Guarded(Action work, Action<Exception> failed)
    {
        try { work(); }
        catch (Exception e) when (e is not OutOfMemoryException) { failed(e); }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (closed) return; // late work of a closed game (an answer arriving after quit) has nowhere to run
        queue.Enqueue((d, state));
    }

    /// <summary>
    /// Runs the work on the main thread and waits for it; on the main thread it runs at once. Fails,
    /// rather than waiting for ever, once the game has closed.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread) { d(state); return; }
        if (closed) throw ClosedError();
        var pending = new PendingSend();
        sends[pending] = 0;
        queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { pending.Error = e; }
            finally { pending.Done.Set(); }
        }, null));
        if (closed) Release(pending); // closed between the check and the queueing
        pending.Done.Wait();
        sends.TryRemove(pending, out _);
        if (pending.Error is not null) throw new AggregateException(pending.Error);
    }

    /// <summary>Called as the world ends: waiting senders are released with an error, later work is dropped.</summary>
    internal void Close()
    {
        closed = true;
        foreach (var pending in sends.Keys) Release(pending);
        queue.Clear();
        lock (nextFrame) nextFrame.Clear();
    }

    static void Release(PendingSend pending)
    {
        if (pending.Done.IsSet) return;
        pending.Error ??= ClosedError();
        pending.Done.Set();
    }

    static InvalidOperationException ClosedError() => new("The game has closed; its main thread runs no more work.");

    public override SynchronizationContext CreateCopy() => this;

    internal void PostNextFrame(Action continuation)
    {
        lock (nextFrame) nextFrame.Enqueue((continuation, Volatile.Read(ref currentFrame)));
    }

    /// <summary>Called by the frame loop as each frame begins, so next-frame continuations know their frame.</summary>
    internal void BeginFrame(int frame) => Volatile.Write(ref currentFrame, frame);

    /// <summary>
    /// Runs what was queued before this call; work queued while pumping waits for the next frame, and a
    /// next-frame continuation never runs in the frame that asked for it.
    /// </summary>
    internal void Pump()
    {
        int frame = currentFrame;
        while (TakeNextFrame(frame, out var item))
        {
            try { item.Continuation(); }
            catch (Exception e) { Lifecycle.Report(e, null, "Next-frame continuation"); }
        }
        if (queue.IsEmpty) return;
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var work); i++)
        {
            try { work.Callback(work.State); }
            catch (Exception e) { Lifecycle.Report(e, null, "Main-thread work"); }
        }
    }

    bool TakeNextFrame(int frame, out (Action Continuation, int Frame) item)
    {
        lock (nextFrame)
        {
            if (nextFrame.TryPeek(out item) && item.Frame < frame)
            {
                nextFrame.Dequeue();
                return true;
            }
            return false;
        }
    }
}

/// <summary><c>await Frames.Next()</c> resumes on the main thread in the next frame.</summary>
public static class Frames
{
    public static NextFrameAwaitable Next() => new(World.Current.Context);
}

public readonly struct NextFrameAwaitable(MainThreadContext context) : INotifyCompletion
{
    public NextFrameAwaitable GetAwaiter() => this;
    public bool IsCompleted => false;
    public void OnCompleted(Action continuation) => context.PostNextFrame(continuation);
    public void GetResult() { }
}
