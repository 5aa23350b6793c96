using System.Runtime.CompilerServices;

namespace Engine.Routines;

/// <summary>
/// <c>await hop</c> goes on on a thread-pool worker. One hop serves one waiting method at a time and
/// allocates nothing per use, so work that waited on the main thread's frames can go back to its
/// worker without the main thread paying for it.
/// </summary>
public sealed class WorkerHop : IThreadPoolWorkItem
{
    Action? continuation;

    public Awaiter GetAwaiter() => new(this);

    void IThreadPoolWorkItem.Execute() => Interlocked.Exchange(ref continuation, null)?.Invoke();

    void Queue(Action next)
    {
        if (Interlocked.CompareExchange(ref continuation, next, null) is not null)
            throw new InvalidOperationException("This hop is already being waited for.");
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public readonly struct Awaiter(WorkerHop hop) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => hop.Queue(continuation);
        public void UnsafeOnCompleted(Action continuation) => hop.Queue(continuation);
    }
}
