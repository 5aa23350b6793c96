using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Holds the frame rate to the game's target. The host paces itself rather than leaving it to raylib,
/// so it can measure each frame's work apart from the wait.
/// </summary>
sealed class FramePacer
{
    long deadline;

    /// <summary>Waits until the next frame is due at this rate; a late frame starts the next one at once.</summary>
    public void Wait(int framesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            deadline = now;
            return;
        }
        long period = Stopwatch.Frequency / framesPerSecond;
        deadline = deadline == 0 ? now + period : deadline + period;
        if (deadline <= now)
        {
            deadline = now;
            return;
        }
        while (true)
        {
            long remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0) return;
            double ms = remaining * 1000.0 / Stopwatch.Frequency;
            // sleep coarsely, then yield for the last stretch: the scheduler's sleep overshoots by about a millisecond
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.Yield();
        }
    }
}
