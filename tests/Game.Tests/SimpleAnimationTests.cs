/*
 * Pins down when SimpleAnimation calls back and with which values. Each test starts tweens,
 * advances the host by hand and looks at what the callbacks recorded. A frame lasts 1/60 s, so a
 * step count divided by 60 gives the game time that passed at time scale 1. The start value
 * arrives inside the call that starts the tween, and later values come from the runner's steps,
 * which is why many checks tell the first call from the rest.
 */
using System.Numerics;

namespace Game.Tests;

public class SimpleAnimationTests
{
    /// <summary>
    /// The smooth values fit 3t² - 2t³: at 0.8 that is 1.92 - 1.024 = 0.896. At 0, 0.5 and 1 it
    /// equals the linear curve, so the row for 0.8 is the one that tells them apart.
    /// </summary>
    [Theory]
    [InlineData(SimpleAnimation.TimeStep.LINEAR, 0.5f, 0.5f)]
    [InlineData(SimpleAnimation.TimeStep.LINEAR, 0.8f, 0.8f)]
    [InlineData(SimpleAnimation.TimeStep.SMOOTH, 0.5f, 0.5f)]
    [InlineData(SimpleAnimation.TimeStep.SMOOTH, 0.8f, 0.896f)]
    [InlineData(SimpleAnimation.TimeStep.SMOOTH, 0f, 0f)]
    [InlineData(SimpleAnimation.TimeStep.SMOOTH, 1f, 1f)]
    public void Curves(SimpleAnimation.TimeStep step, float dt, float expected) =>
        Assert.Equal(expected, SimpleAnimation.Curve(step, dt), 4);

    [Fact]
    public void A_tween_reports_zero_at_once_then_each_frame_after_its_delay_and_ends_on_one()
    {
        using var t = new GameTestHost();
        var values = new List<float>();
        int completed = 0;
        SimpleAnimation.Animate(0.1f, 0.04f, SimpleAnimation.TimeStep.LINEAR, values.Add, () => completed++);
        // No frame has run yet, so the zero came from the Animate call itself, without waiting for
        // the delay.
        Assert.Equal([0f], values);
        Assert.Equal("SimpleAnimation", SimpleAnimation.Instance.GameObject.Name);

        t.Step(3); // the delay of 0.04 s runs out in the 3rd frame, which does not advance the tween
        Assert.Single(values);
        t.Step(1);
        // The first advancing frame adds 1/60 s to a tween of 0.1 s, which gives 1/6.
        Assert.Equal(1f / 6f, values[^1], 3);
        // The tween needs six advancing frames, so ten more carry it past its end. They also show
        // that it completes once and is then removed.
        t.Step(10);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1, completed);
        Assert.Equal(0, SimpleAnimation.Instance.ActiveCount);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1]);
    }

    [Fact]
    public void Tweens_halt_while_the_time_scale_is_zero()
    {
        using var t = new GameTestHost();
        float last = -1f;
        SimpleAnimation.AnimateLinear(0.5f, v => last = v, null);
        // Six frames are 0.1 s of the 0.5 s, so the tween is halted well before its end.
        t.Step(6);
        var paused = last;
        Time.TimeScale = 0f;
        // Two seconds' worth of frames would finish the tween if it ignored the time scale.
        t.Step(120);
        Assert.Equal(paused, last);
        Time.TimeScale = 1f;
        t.Step(60);
        Assert.Equal(1f, last);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_step_even_at_time_scale_zero()
    {
        using var t = new GameTestHost();
        // With no time passing and no length, dividing elapsed time by duration would be 0/0,
        // which is NaN. The last assertion guards against that.
        Time.TimeScale = 0f;
        var values = new List<float>();
        int completed = 0;
        SimpleAnimation.AnimateLinear(0f, values.Add, () => completed++);
        t.Step();
        Assert.Equal([0f, 1f], values);
        Assert.Equal(1, completed);
        Assert.DoesNotContain(values, float.IsNaN);
    }

    [Fact]
    public void Stop_reports_once_more_and_drops_without_completion()
    {
        using var t = new GameTestHost();
        int frames = 0, completed = 0;
        var running = SimpleAnimation.AnimateLinear(1f, _ => frames++, () => completed++);
        t.Step(3);
        running.Stop();
        // Read after Stop, so the one extra call expected below must come from a later frame and
        // not from Stop itself.
        int before = frames;
        t.Step(120);
        Assert.Equal(before + 1, frames);

        int delayedFrames = 0;
        // Shares the completed counter with the first tween, so the final check covers both. The
        // 120 frames exceed its delay and length together, 1.2 s or 72 frames.
        var delayed = SimpleAnimation.Animate(1f, 0.2f, SimpleAnimation.TimeStep.LINEAR, _ => delayedFrames++, () => completed++);
        delayed.Stop();
        t.Step(120);
        Assert.Equal(2, delayedFrames); // the start value and one value after the delay
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_tween_started_in_a_step_gets_zero_at_once_and_its_first_step_next_frame()
    {
        using var t = new GameTestHost();
        var inner = new List<(int Frame, float Value)>();
        bool started = false;
        SimpleAnimation.AnimateLinear(1f, _ =>
        {
            // Skips the outer tween's immediate first call, so that the inner tween starts from
            // within a runner step, and starts it once.
            if (started || Time.FrameCount == 0) return;
            started = true;
            SimpleAnimation.AnimateLinear(1f, v => inner.Add((Time.FrameCount, v)), null);
        }, null);
        t.Step(3);
        Assert.Equal(0f, inner[0].Value);
        // A tween added during a step is not advanced by that same step; its second value comes
        // one frame later.
        Assert.Equal(inner[0].Frame + 1, inner[1].Frame);
    }

    [Fact]
    public void A_failing_frame_callback_is_logged_and_drops_only_its_tween()
    {
        using var t = new GameTestHost();
        using var log = EngineLog.Capture();
        int calls = 0;
        float other = 0f;
        // The start value 0 is let through, so the exception is thrown in a runner step and not
        // out of the AnimateLinear call. One call means the tween was dropped after its first
        // failure.
        SimpleAnimation.AnimateLinear(1f, v => { if (v > 0f) { calls++; throw new InvalidOperationException("bad frame"); } }, null);
        SimpleAnimation.AnimateLinear(0.5f, v => other = v, null);
        t.Step(60);
        Assert.Equal(1, calls);
        Assert.Equal(1f, other);
        Assert.True(log.Contains("bad frame", LogLevel.Error));
    }

    [Fact]
    public void Position_arc_and_rotation_follow_their_targets()
    {
        using var t = new GameTestHost();
        var mover = new GameObject("mover").Transform;
        Vector3 mid = default;
        bool done = false;
        SimpleAnimation.AnimatePositionHeightCurve(1f, mover, new Vector3(10, 0, 0), 2f, () => done = true);
        // Halfway through the second, x is half of 10 and y is at the full height of 2, the top of
        // the arc.
        t.Step(30);
        mid = mover.Position;
        t.Step(40);
        Assert.True(done);
        Assert.Equal(5f, mid.X, 3);
        Assert.Equal(2f, mid.Y, 3);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), mover.Position) < 1e-5f);

        var target = new GameObject("target").Transform;
        var turner = new GameObject("turner").Transform;
        SimpleAnimation.AnimatePositionRotation(0.5f, turner, target, MathX.Euler(0, 90, 0));
        t.Step(10);
        target.Position = new Vector3(0, 0, 8); // a moving target is followed
        t.Step(30);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 8), turner.Position) < 1e-5f);
        Assert.Equal(90f, turner.EulerAngles.Y, 2);

        // a tween whose object is destroyed ends quietly
        var doomed = new GameObject("doomed").Transform;
        SimpleAnimation.AnimatePosition(0.5f, doomed, Vector3.One);
        // Destroyed at once and not at the end of the frame, so every later step of the tween
        // meets a dead transform.
        EngineObject.DestroyImmediate(doomed.GameObject);
        using var log = EngineLog.Capture();
        t.Step(60);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void More_than_the_pool_size_still_runs_and_the_runner_dies_with_its_scene()
    {
        using var t = new GameTestHost(o => o.Scenes.Add(new SceneDefinition("Level", () => { })));
        t.World.Scenes.LoadNow(0);
        int completed = 0;
        // Goes 50 past the pool size, and passes null for the frame callback, which must be
        // accepted.
        for (int i = 0; i < SimpleAnimation.MAX_ANIMATIONS + 50; i++) SimpleAnimation.AnimateLinear(0.1f, null, () => completed++);
        t.Step(10);
        Assert.Equal(SimpleAnimation.MAX_ANIMATIONS + 50, completed);

        // Taken before the scene load, because the check needs the old runner and not whatever
        // Instance returns afterwards.
        var first = SimpleAnimation.Instance;
        int late = 0;
        SimpleAnimation.AnimateLinear(1f, null, () => late++);
        t.World.Scenes.LoadNow(0);
        Assert.False(first.IsAlive());
        // Twice the length of the pending tween, so it would have completed by now had it outlived
        // the scene.
        t.Step(120);
        Assert.Equal(0, late);
    }
}
