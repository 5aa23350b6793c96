using System.Diagnostics;

namespace Engine.UI;

/// <summary>What the UI cost in the last frame: its share of the frame loop (events, layout, rebuilding) and, in a window, its drawing.</summary>
public sealed class UIFrameStats
{
    long loopTicks, loopAllocated;

    /// <summary>Milliseconds of the UI's frame-loop phases (pointer events, layout, rebuilding changed canvases).</summary>
    public double LoopMilliseconds { get; private set; }

    /// <summary>Milliseconds the host spent drawing the UI (set by the window's drawer).</summary>
    public double DrawMilliseconds { get; set; }

    /// <summary>Of <see cref="DrawMilliseconds"/>, the part spent handing the finished batch to the GPU driver (a software rasterizer does the pixels there).</summary>
    public double FlushMilliseconds { get; set; }

    /// <summary>Bytes the UI's frame-loop phases allocated.</summary>
    public long LoopAllocatedBytes { get; private set; }

    /// <summary>Bytes the drawing allocated (set by the window's drawer).</summary>
    public long DrawAllocatedBytes { get; set; }

    /// <summary>Canvases rebuilt in the last frame (0 while nothing changes).</summary>
    public int Rebuilds { get; private set; }

    internal int rebuildsThisFrame;

    internal void BeginFrame()
    {
        LoopMilliseconds = loopTicks * 1000.0 / Stopwatch.Frequency;
        LoopAllocatedBytes = loopAllocated;
        Rebuilds = rebuildsThisFrame;
        loopTicks = 0;
        loopAllocated = 0;
        rebuildsThisFrame = 0;
    }

    internal void Add(long ticks, long bytes)
    {
        loopTicks += ticks;
        loopAllocated += bytes;
    }
}
