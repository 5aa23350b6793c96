using System.Diagnostics;
using System.Numerics;

namespace Engine.Hosts;

/// <summary>
/// The frame loop both hosts run. Each pass asks the host for the window's facts and decides: focus
/// and minimising are told to the game; a minimised game is paused, as on a phone in the background
/// (no game frame, only the window's events, at a slow pace), and the first frame back sees the whole
/// pause in its unscaled delta; after a close request one last frame is drawn without stepping the
/// game; a quit request and the frame limit end the run after their frame, and the last frame is
/// saved when a screenshot was asked for. Frame-time figures leave out the first frame (it pays for
/// loading) and the screenshot's.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>The pace of a minimised window, which only keeps its events flowing.</summary>
    public const int MinimizedFrameRate = 20;

    const double FirstFrameSeconds = 1.0 / 60.0;

    readonly World world;
    readonly IFrameHost host;
    readonly HostOptions options;
    bool focused, minimized;
    bool timed, recording;
    long previousStart, firstRecorded;

    /// <summary>A loop over the world for the host; figures go into <paramref name="stats"/> when given.</summary>
    public FrameLoop(World world, IFrameHost host, HostOptions options, FrameStats? stats = null)
    {
        this.world = world;
        this.host = host;
        this.options = options;
        Stats = stats ?? new FrameStats();
        var facts = host.Poll();
        focused = facts.Focused;
        minimized = facts.Minimized;
    }

    public FrameStats Stats { get; }

    /// <summary>Frames drawn so far (a minimised pass draws none).</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once the last frame has run; the game has heard it is quitting.</summary>
    public bool Finished { get; private set; }

    /// <summary>Runs passes until the run ends.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>One pass of the loop; false once the run has ended.</summary>
    public bool RunFrame()
    {
        if (Finished) return false;
        long start = host.Timestamp;
        long workStart = Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

        var facts = host.Poll();
        bool close = facts.CloseRequested;
        if (facts.Focused != focused) { focused = facts.Focused; world.RaiseFocus(focused); }
        if (facts.Minimized != minimized) { minimized = facts.Minimized; world.RaisePause(minimized); }

        if (minimized && !close)
        {
            host.Idle();
            host.Wait(MinimizedFrameRate);
            return true;
        }

        double dt = timed ? (start - previousStart) / (double)host.Frequency : FirstFrameSeconds;
        previousStart = start;
        timed = true;
        if (!close)
        {
            world.ScreenSize = new Vector2(facts.Width, facts.Height);
            host.FeedInput(world.Input);
            world.Update(dt);
        }
        bool last = close || world.QuitRequested || (options.FrameLimit > 0 && FrameCount + 1 >= options.FrameLimit);
        // encoding a picture takes longer than a frame; that frame is left out of the figures
        bool screenshot = last && options.ScreenshotPath is not null;
        host.Draw(world, (float)dt, screenshot ? options.ScreenshotPath : null);
        if (!close) world.EndFrame();
        FrameCount++;
        Record(workStart, allocatedBefore, screenshot);

        if (last || world.QuitRequested)
        {
            Finish();
            return false;
        }
        host.Wait(Time.TargetFrameRate);
        return true;
    }

    void Record(long workStart, long allocatedBefore, bool screenshot)
    {
        Stats.Frames = FrameCount;
        long end = Stopwatch.GetTimestamp();
        if (FrameCount == 1)
        {
            Stats.FirstFrameSeconds = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
            return;
        }
        if (screenshot) return;
        Stats.Record((end - workStart) * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, world.PlayStarted);
        if (!recording) { recording = true; firstRecorded = workStart; }
        Stats.ElapsedSeconds = (end - firstRecorded) / (double)Stopwatch.Frequency;
    }

    void Finish()
    {
        Finished = true;
        using (var self = Process.GetCurrentProcess()) Stats.PeakMemoryBytes = self.PeakWorkingSet64;
        if (options.ReportStats) Console.WriteLine($"{host.Name}: {Stats}");
        world.RaiseQuit();
    }
}
