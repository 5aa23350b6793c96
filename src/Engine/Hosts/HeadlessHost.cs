namespace Engine.Hosts;

/// <summary>
/// Runs the game without a window: each frame is exactly 1/60 s of game time, stepped as fast as the
/// machine allows, so two runs of the same scene give the same numbers.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    readonly HostRuntime runtime;

    public HeadlessHost(HostOptions? options = null)
    {
        runtime = new HostRuntime(options ?? new HostOptions(), batchMode: true);
    }

    public World World => runtime.World;
    public InputState Input => runtime.World.Input;

    /// <summary>Steps whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(FrameSeconds);
    }

    /// <summary>Steps frames until the condition holds (checked after each frame); false if the limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Tick(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Steps frames for about this many seconds of game time at a time scale of 1.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    public void Dispose() => runtime.Dispose();
}
