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
    readonly ConcurrentQueue<Action> nextFrame = new();
    readonly int mainThreadId;

    public MainThreadContext() => mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;
    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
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

    internal void PostNextFrame(Action continuation) => nextFrame.Enqueue(continuation);

    /// <summary>Runs what was queued before this call; work queued while pumping waits for the next frame.</summary>
    internal void Pump()
    {
        int n = nextFrame.Count;
        for (int i = 0; i < n && nextFrame.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Lifecycle.Report(e, null, "Next-frame continuation"); }
        }
        n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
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
