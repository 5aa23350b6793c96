using System.Runtime;

namespace App;

/// <summary>
/// Keeps the garbage collector out of the game's start: the start allocates some tens of megabytes
/// that mostly stay (levels, fonts, the scene), so collecting in between only stops the threads that
/// build them. Collections go on as usual once the first frame is on screen, or sooner if the start
/// allocates more than it was given.
/// </summary>
static class CollectionFreeStart
{
    const long Allowance = 128L << 20;

    public static void Begin()
    {
        try { GC.TryStartNoGCRegion(Allowance); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { }
    }

    /// <summary>Ends the collection-free start once the world's first frame is done.</summary>
    public static void EndAfterFirstFrame(World world)
    {
        void Once()
        {
            world.FrameEnded -= Once;
            End();
        }
        world.FrameEnded += Once;
    }

    static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
