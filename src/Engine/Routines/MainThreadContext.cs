using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The main thread's synchronization context: work posted from anywhere runs on the main thread when
/// the frame loop pumps it, once per frame, so async code resumes where the scene lives.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    readonly ConcurrentQueue<(Action Continuation, int Frame)> nextFrame = new();
    readonly int mainThreadId;
    int currentFrame;

    public MainThreadContext() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public int Pending => queue.Count + nextFrame.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        queue.Enqueue((d, state));
    }

    /// <summary>Runs the work on the main thread and waits for it; on the main thread it runs at once.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null));
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void PostNextFrame(Action continuation) => nextFrame.Enqueue((continuation, Volatile.Read(ref currentFrame)));

    /// <summary>Called by the frame loop as each frame begins, so next-frame continuations know their frame.</summary>
    internal void BeginFrame(int frame) => Volatile.Write(ref currentFrame, frame);

    /// <summary>
    /// Runs what was queued before this call; work queued while pumping waits for the next frame, and a
    /// next-frame continuation never runs in the frame that asked for it.
    /// </summary>
    internal void Pump()
    {
        int frame = currentFrame;
        while (nextFrame.TryPeek(out var head) && head.Frame < frame && nextFrame.TryDequeue(out var item))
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
