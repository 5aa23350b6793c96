namespace Platform.Native;

/// <summary>
/// Some SDKs hand their answers to the game through the engine's messaging: the answer leaves the
/// SDK on its native thread and reaches the game on the main thread at the next frame. The main
/// thread of the world that asked is captured when the call is made.
/// </summary>
public static class EngineMessaging
{
    /// <summary>The main thread of the running world; none outside one (its answers are then dropped).</summary>
    public static MainThreadContext? Capture() => World.IsRunning ? World.Current.Context : null;

    /// <summary>Runs the answer on the captured main thread, after a stop on the native thread.</summary>
    public static void Send(MainThreadContext? mainThread, Action answer, TimeSpan delay = default)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (mainThread is null) return;
        NativeThread.Post(() => mainThread.Post(_ => answer(), null), delay);
    }

    /// <summary>Runs the answer on the main thread after the given number of further frames.</summary>
    public static void SendAfterFrames(MainThreadContext? mainThread, int frames, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (mainThread is null) return;
        // work posted while the queue is pumped waits for the next frame, so each hop is one frame
        void Hop(int left)
        {
            if (left <= 0) answer();
            else mainThread.Post(_ => Hop(left - 1), null);
        }
        NativeThread.Post(() => mainThread.Post(_ => Hop(frames - 1), null));
    }
}
