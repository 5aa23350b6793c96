/*
 * Checks how StillnessTracker decides that a renderer has looked the same long enough to be drawn
 * from a bake. A frame runs BeginFrame, then Observe, which tells whether the renderer comes from
 * the bake; when NeedsBake is set, BeginBake and MarkBaked follow. The Frame helper plays that
 * whole sequence and Settled repeats it until the renderer is baked, while the tests that check
 * single steps make the calls themselves.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class StillnessTrackerTests
{
    /// <summary>
    /// The unchanged pose; a test that wants stillness passes this same matrix in each frame.
    /// </summary>
    static readonly Matrix4x4 Place = Matrix4x4.CreateTranslation(1f, 0f, 2f);

    /// <summary>Frames of one renderer drawn the same way, baking whenever the tracker asks, as the drawer does.</summary>
    static bool Frame(StillnessTracker tracker, MeshRenderer r, Matrix4x4 world, Color color, int mesh = 0, bool emissive = false)
    {
        tracker.BeginFrame();
        bool fromBake = tracker.Observe(r, in world, color, mesh, emissive);
        if (tracker.NeedsBake)
        {
            bool settled = tracker.Settled(r);
            tracker.BeginBake();
            if (settled) tracker.MarkBaked(r, true);
        }
        // Reports what Observe said before any bake in this frame, so the frame that bakes the
        // renderer still returns false.
        return fromBake;
    }

    /// <summary>
    /// Hands back an open host, which the caller has to dispose.
    /// </summary>
    static (TestHost Host, MeshRenderer Renderer, StillnessTracker Tracker) Settled()
    {
        var host = new TestHost();
        var r = new GameObject("Kerb").AddComponent<MeshRenderer>();
        var tracker = new StillnessTracker();
        // The bound is inclusive: FramesToSettle frames are not enough, and the extra one triggers
        // the bake.
        for (int f = 0; f <= StillnessTracker.FramesToSettle; f++) Frame(tracker, r, Place, Color.Red);
        return (host, r, tracker);
    }

    [Fact]
    public void A_renderer_is_baked_only_once_it_has_looked_the_same_long_enough_and_then_comes_from_the_bake()
    {
        using var host = new TestHost();
        var r = new GameObject("Kerb").AddComponent<MeshRenderer>();
        var tracker = new StillnessTracker();
        for (int f = 0; f < StillnessTracker.FramesToSettle; f++)
        {
            tracker.BeginFrame();
            Assert.False(tracker.Observe(r, in Place, Color.Red, 0, false));
            // A bake must not be asked for early, even though nothing changes during these frames.
            Assert.False(tracker.NeedsBake);
        }
        tracker.BeginFrame();
        Assert.False(tracker.Observe(r, in Place, Color.Red, 0, false));
        Assert.True(tracker.NeedsBake);
        Assert.True(tracker.Settled(r));
        tracker.BeginBake();
        tracker.MarkBaked(r, true);

        for (int f = 0; f < 5; f++)
        {
            tracker.BeginFrame();
            Assert.True(tracker.Observe(r, in Place, Color.Red, 0, false));
            Assert.False(tracker.NeedsBake);
        }
    }

    public static TheoryData<string> Changes => new() { "moved", "recoloured", "other mesh", "glows", "skipped a frame" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_baked_renderer_that_changes_is_drawn_on_its_own_at_once_and_calls_for_a_new_bake(string change)
    {
        var (host, r, tracker) = Settled();
        // Takes over disposal of the host created in Settled.
        using var _ = host;
        // Confirms the starting point: without a working bake the false expected below would prove
        // nothing.
        Assert.True(Frame(tracker, r, Place, Color.Red));

        if (change == "skipped a frame")
        {
            // A frame without Observe makes the bake outdated, since it still shows a renderer
            // that was not drawn. The new bake is begun without MarkBaked and so leaves the
            // renderer out.
            tracker.BeginFrame();
            Assert.True(tracker.NeedsBake);
            tracker.BeginBake();
        }
        tracker.BeginFrame();
        // A move of 0.001 along Z is enough to count as a change. Each row alters one input and
        // keeps the others.
        var world = change == "moved" ? Matrix4x4.CreateTranslation(1f, 0f, 2.001f) : Place;
        bool fromBake = tracker.Observe(r, in world, change == "recoloured" ? Color.Blue : Color.Red,
            change == "other mesh" ? 1 : 0, change == "glows");
        Assert.False(fromBake);
        Assert.False(tracker.Settled(r));
        // after a skipped frame the bake was already made without it
        if (change != "skipped a frame") Assert.True(tracker.NeedsBake);
    }

    [Fact]
    public void A_renderer_that_could_not_be_baked_is_not_offered_again_until_it_changes()
    {
        using var host = new TestHost();
        var r = new GameObject("Flat").AddComponent<MeshRenderer>();
        var tracker = new StillnessTracker();
        // Zero height flattens the mesh and makes the matrix impossible to invert.
        var flat = Matrix4x4.CreateScale(1f, 0f, 1f);
        for (int f = 0; f <= StillnessTracker.FramesToSettle; f++)
        {
            tracker.BeginFrame();
            tracker.Observe(r, in flat, Color.Red, 0, false);
        }
        Assert.True(tracker.NeedsBake);
        tracker.BeginBake();
        // False records that baking failed for this look, so the tracker does not ask for a bake
        // again in each following frame.
        tracker.MarkBaked(r, false);

        for (int f = 0; f < 3; f++)
        {
            tracker.BeginFrame();
            Assert.False(tracker.Observe(r, in flat, Color.Red, 0, false));
            Assert.False(tracker.NeedsBake);
        }

        // once it changes it may settle again
        for (int f = 0; f <= StillnessTracker.FramesToSettle + 1; f++)
        {
            // Place differs from the flat matrix, so the first pass counts as a change and the
            // waiting starts over.
            tracker.BeginFrame();
            tracker.Observe(r, in Place, Color.Red, 0, false);
        }
        Assert.True(tracker.Settled(r));
    }
}
