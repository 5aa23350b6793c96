namespace Engine.Hosts;

/// <summary>
/// Runs the game without a window: the same frame loop as the desktop, over a
/// <see cref="HeadlessWindow"/> whose clock makes each frame exactly 1/60 s of game time, stepped as
/// fast as the machine allows, so two runs of the same scene give the same numbers.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;
    readonly HostRuntime runtime;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        runtime = new HostRuntime(options, batchMode: true);
        Window = new HeadlessWindow(options.ScreenWidth, options.ScreenHeight);
        Loop = new FrameLoop(runtime.World, Window, options);
    }

    public World World => runtime.World;
    public InputState Input => runtime.World.Input;

    /// <summary>The window's facts, for a test to change as a player would.</summary>
    public HeadlessWindow Window { get; }

    public FrameLoop Loop { get; }

    /// <summary>Runs passes of the loop (a frame each, unless minimised); stops early when the run has ended.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            if (!Loop.RunFrame()) return;
    }

    /// <summary>Steps frames until the condition holds (checked after each frame); false if the limit or the run's end came first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Loop.RunFrame()) break;
        }
        return condition();
    }

    /// <summary>Steps frames for about this many seconds of game time at a time scale of 1.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    public void Dispose() => runtime.Dispose();
}
