using System.Globalization;

namespace Engine.Hosts;

/// <summary>
/// Frame-time figures of a run: how long after process start the first frame was on screen,
/// and the work time of every frame (update, draw and buffer swap, without the wait for the next frame).
/// </summary>
public sealed class FrameStats
{
    const int Capacity = 1 << 14;
    readonly float[] workMs = new float[Capacity];
    int count;

    /// <summary>Seconds from process start to the first frame's buffer swap.</summary>
    public double FirstFrameSeconds { get; internal set; } = double.NaN;

    /// <summary>Frames drawn in all.</summary>
    public int Frames { get; internal set; }

    /// <summary>Frames whose work time was recorded (not the first, which pays for loading, nor a screenshot frame).</summary>
    public int Count => Math.Min(count, Capacity);

    /// <summary>Wall-clock seconds between the first and the last recorded frame.</summary>
    public double ElapsedSeconds { get; internal set; }

    /// <summary>Bytes the main thread allocated over the recorded frames.</summary>
    public long AllocatedBytes { get; internal set; }

    public double AllocatedBytesPerFrame => Count == 0 ? double.NaN : (double)AllocatedBytes / Count;

    /// <summary>Recorded frames since the game said play began (<see cref="World.MarkPlayStarted"/>).</summary>
    public int PlayFrames { get; private set; }

    /// <summary>Of <see cref="PlayFrames"/>, those in which the main thread allocated nothing.</summary>
    public int PlayFramesWithoutAllocation { get; private set; }

    /// <summary>The most memory the process has held, in bytes (set when the run ends).</summary>
    public long PeakMemoryBytes { get; internal set; }

    internal void Record(double milliseconds, long allocatedBytes, bool inPlay = false)
    {
        AllocatedBytes += allocatedBytes;
        if (inPlay)
        {
            PlayFrames++;
            if (allocatedBytes == 0) PlayFramesWithoutAllocation++;
        }
        workMs[count & (Capacity - 1)] = (float)milliseconds;
        count++;
    }

    /// <summary>Work time in milliseconds at a percentile 0..1 (0.5 = median); NaN before any frame.</summary>
    public double Percentile(double p)
    {
        int n = Count;
        if (n == 0) return double.NaN;
        var copy = new float[n];
        Array.Copy(workMs, copy, n);
        Array.Sort(copy);
        int i = (int)Math.Clamp(Math.Round(p * (n - 1)), 0, n - 1);
        return copy[i];
    }

    public double MedianMilliseconds => Percentile(0.5);

    public double FramesPerSecond => ElapsedSeconds > 0 ? (Count - 1) / ElapsedSeconds : double.NaN;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Frames}, first frame {FirstFrameSeconds:0.000} s after process start, frame time median {MedianMilliseconds:0.00} ms, 95th percentile {Percentile(0.95):0.00} ms, 99th percentile {Percentile(0.99):0.00} ms, max {Percentile(1):0.00} ms, {FramesPerSecond:0.0} fps, {AllocatedBytesPerFrame:0} bytes allocated per frame, after the hand-over 0 bytes in {PlayFramesWithoutAllocation} of {PlayFrames} frames, peak memory {PeakMemoryBytes / 1048576.0:0.0} MiB");
}
