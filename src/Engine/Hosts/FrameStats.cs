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

    internal void Record(double milliseconds, long allocatedBytes)
    {
        AllocatedBytes += allocatedBytes;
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
        $"frames {Frames}, first frame {FirstFrameSeconds:0.000} s after process start, frame time median {MedianMilliseconds:0.00} ms, 95th percentile {Percentile(0.95):0.00} ms, max {Percentile(1):0.00} ms, {FramesPerSecond:0.0} fps, {AllocatedBytesPerFrame:0} bytes allocated per frame");
}
