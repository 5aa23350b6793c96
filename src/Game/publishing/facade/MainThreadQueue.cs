namespace Game.Publishing.Facade;

/// <summary>
/// Hands native callbacks to the main thread: work posted here runs in the frame loop's main-thread
/// pump of the world that was running when the queue was made.
/// </summary>
sealed class MainThreadQueue
{
    readonly MainThreadContext context;

    public MainThreadQueue() => context = World.Current.Context;

    public bool IsMainThread => context.IsMainThread;

    public void Post(Action work) => context.Post(static state => ((Action)state!)(), work);
}
