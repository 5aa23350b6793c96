/*
 * Drives the tween engine on a headless host at 60 frames a second, so times turn into frame
 * counts: a tween of 1 s needs 60 steps. The ease tests call the curves directly. The others start
 * a tween through Tweens or TweenTable, step the host, then read the transform, the tween's state
 * and counters raised by its callbacks. Values move only while the host steps, apart from calls
 * such as Complete that act at once.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class TweenTests
{
    /// <summary>
    /// The expected values come from the formulas. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and at
    /// 0.75 it is 1 - 2 × 0.25² = 0.875. OutSine at 1/3 is sin(30°) = 0.5. OutBounce at 1/2.75
    /// touches 1 for the first time, where its first arc ends.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseValues() => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutSine, 1f / 3f, 0.5f },
        { Ease.OutBounce, 1f / 2.75f, 1f },
    };

    [Theory]
    [MemberData(nameof(EaseValues))]
    public void Eases_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 3);

    [Fact]
    public void Every_ease_starts_at_zero_and_lands_on_one_and_the_springy_ones_overshoot()
    {
        // Walks the enum itself, so an ease added later is held to the same end points without a
        // change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
            // Sampled just short of the end: a curve that reaches 1 only through a special case
            // for t = 1 would show its jump here.
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 0.99999f), 2);
        }
        foreach (var ease in new[] { Ease.OutBack, Ease.OutElastic, Ease.Spring })
        {
            float max = 0f;
            // 101 samples from 0 to 1. The end value alone gives a peak of 1, so the bound of 1.01
            // can be passed only by a real overshoot.
            for (int i = 0; i <= 100; i++) max = MathF.Max(max, EaseCurves.Evaluate(ease, i / 100f));
            Assert.True(max > 1.01f, $"{ease} should overshoot, peaked at {max}");
        }
    }

    // frames at 60 fps; the time scale set before the tween starts
    public static TheoryData<string, bool, float, int, float, bool> TimingCases() => new()
    {
        { "scaled, half way", false, 1f, 30, 5f, false },
        { "scaled, done after its length", false, 1f, 60, 10f, true },
        { "scaled, frozen at time scale 0", false, 0f, 120, 0f, false },
        { "unscaled, moves at time scale 0", true, 0f, 30, 5f, false },
        { "unscaled, done at time scale 0", true, 0f, 60, 10f, true },
        { "scaled, half speed", false, 0.5f, 60, 5f, false },
    };

    [Theory]
    [MemberData(nameof(TimingCases))]
    public void Scaled_and_unscaled_time(string _, bool unscaled, float timeScale, int frames, float expectedX, bool done)
    {
        using var host = new TestHost();
        var go = new GameObject("Mover");
        int completed = 0;
        Time.TimeScale = timeScale;
        // Linear over 10 units in 1 s makes the expected x simply 10 × seconds counted: 30 frames
        // unscaled give 5, and 60 frames at half speed give 5 as well.
        Tweens.LocalMove(go.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUnscaledTime(unscaled).OnComplete(() => completed++);
        host.Step(frames);
        Assert.Equal(expectedX, go.Transform.LocalPosition.X, 2);
        Assert.Equal(done ? 1 : 0, completed);
        // The extra half second gives a finished tween the chance to complete again. The half
        // speed case has then counted 0.75 s and is still running, hence "at most one" and not
        // "exactly one".
        host.Step(30);
        Assert.True(completed <= 1, "a completion callback runs once");
    }

    /// <summary>
    /// A round is 60 frames, so frame 90 is the middle of round two, where both loop types pass 5.
    /// The endless case stops at 600 frames, after ten rounds; an even number of yoyo rounds ends
    /// at the start, 0.
    /// </summary>
    public static TheoryData<string, int, LoopType, int, float, bool> LoopCases() => new()
    {
        // name, loops, type, frames, expected x, complete
        { "restart: mid second round", 3, LoopType.Restart, 90, 5f, false },
        { "restart: ends at the end value", 3, LoopType.Restart, 180, 10f, true },
        { "yoyo: on the way back", 2, LoopType.Yoyo, 90, 5f, false },
        { "yoyo: even rounds end at the start", 2, LoopType.Yoyo, 120, 0f, true },
        { "yoyo: odd rounds end at the end", 3, LoopType.Yoyo, 180, 10f, true },
        { "for ever: never completes", -1, LoopType.Yoyo, 600, 0f, false },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops(string _, int loops, LoopType type, int frames, float expectedX, bool complete)
    {
        using var host = new TestHost();
        var go = new GameObject("Looper");
        var tween = Tweens.LocalMove(go.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        host.Step(frames);
        Assert.Equal(expectedX, go.Transform.LocalPosition.X, 2);
        Assert.Equal(complete, tween.IsComplete);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_at_the_end_of_its_delay()
    {
        using var host = new TestHost();
        var go = new GameObject("Late");
        // The delay of 0.5 s is 30 frames, split below into 15 and 15 so that the position can be
        // changed in the middle of it.
        Tweens.LocalMove(go.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(15);
        go.Transform.LocalPosition = new Vector3(4f, 0f, 0f); // moved by someone else during the delay
        host.Step(15);
        Assert.Equal(4f, go.Transform.LocalPosition.X, 2);
        // Half way from 4 to 10 is 7. Had the start been taken when the tween was made, x would be
        // 5 here.
        host.Step(30);
        Assert.Equal(7f, go.Transform.LocalPosition.X, 1);
        // One frame more than the 30 that remain, so rounding in the summed frame times cannot
        // leave the tween just short of its end.
        host.Step(31);
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Kill_complete_pause_and_resume_by_target()
    {
        using var host = new TestHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        int aDone = 0, bDone = 0, killed = 0;
        Tweens.LocalMove(a.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => aDone++).OnKill(() => killed++);
        Tweens.Scale(a.Transform, 3f, 1f).SetEase(Ease.Linear);
        Tweens.LocalMove(b.Transform, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        host.Step(30);

        // by scene object: both tweens of A's transform
        Assert.Equal(2, Tweens.Kill(a));
        // Two tweens were killed, but only the move carries an OnKill callback.
        Assert.Equal(1, killed);
        var frozen = a.Transform.LocalPosition;
        // Long enough for the killed move to have reached 10, had anything still driven it. B's
        // first move has run 90 frames by the end of this and is complete.
        host.Step(60);
        Assert.Equal(frozen, a.Transform.LocalPosition);
        Assert.Equal(0, aDone);
        Assert.False(Tweens.IsTweening(a));

        Tweens.LocalMove(b.Transform, new Vector3(0f, 20f, 0f), 1f); // a fresh tween for the pause test
        Assert.True(Tweens.IsTweening(b.Transform));
        Assert.Equal(1, bDone); // the first one finished during the 60 frames
        Tweens.Pause(b.Transform);
        var paused = b.Transform.LocalPosition;
        host.Step(20);
        Assert.Equal(paused, b.Transform.LocalPosition);
        Tweens.Resume(b.Transform);
        // A single frame is enough, as the comparison is exact and the smallest movement counts.
        host.Step(1);
        Assert.NotEqual(paused, b.Transform.LocalPosition);

        int cDone = 0;
        Tweens.LocalMove(b.Transform, new Vector3(0f, 30f, 0f), 5f).OnComplete(() => cDone++);
        // No step follows: the end value is written and the callback raised inside this call,
        // though the tween had 5 s to go.
        Tweens.Complete(b.Transform);
        Assert.Equal(30f, b.Transform.LocalPosition.Y, 3);
        Assert.Equal(1, cDone);
    }

    [Fact]
    public void Zero_length_destroyed_targets_failing_setters_and_tweens_made_in_callbacks()
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        var go = new GameObject("Z");
        var renderer = go.AddComponent<MeshRenderer>();
        int done = 0;
        // A length of zero must not divide by zero or wait: one step puts the exact end value in
        // place and raises the completion.
        Tweens.LocalMove(go.Transform, new Vector3(1f, 2f, 3f), 0f).OnComplete(() => done++);
        host.Step(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);
        Assert.Equal(1, done);

        // a tween made inside a completion callback joins the next pass, not the one running
        CallbackTween? second = null;
        Tweens.Value(0f, 1f, 0f, _ => { }).OnComplete(() => second = Tweens.Value(0f, 1f, 1f, _ => { }));
        host.Step(1);
        // Shows that the callback has run; the lines below depend on the tween it made.
        Assert.NotNull(second);
        Assert.Equal(0f, second!.Elapsed);
        host.Step(1);
        Assert.True(second.Elapsed > 0f);

        var doomed = Tweens.Alpha(renderer, 0f, 1f);
        EngineObject.Destroy(go);
        // Destroy takes effect at the end of a frame, so the second step is the first in which the
        // tween meets a target that is gone. It ends without counting as complete.
        host.Step(2);
        Assert.False(doomed.IsActive);
        Assert.False(doomed.IsComplete);

        // Made before the healthy tween, so an exception that broke off the pass would be likely
        // to hit that one too. The failing tween is dropped and its message logged as an error.
        var broken = Tweens.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        var fine = Tweens.Value(0f, 1f, 1f, _ => { });
        host.Step(2);
        Assert.False(broken.IsActive);
        Assert.True(fine.IsActive);
        Assert.True(log.Contains("bad setter", LogLevel.Error));
    }

    [Fact]
    public void Punch_scale_from_a_key_value_table_returns_to_its_base_and_never_grows()
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        var icon = new GameObject("Coin icon");
        icon.Transform.LocalScale = new Vector3(2f);
        int done = 0;
        // Keys and values alternate. The unknown key at the end only earns a warning; the entries
        // before it still apply, as the parsed ease shows.
        var table = TweenTable.Hash("amount", new Vector3(0.2f, 0.2f, 0.2f), "time", 1f, "easetype", "spring",
            "looptype", "none", "delay", 0f, "oncomplete", (Action)(() => done++), "colour", "red");
        var punch = TweenTable.PunchScale(icon, table);
        Assert.NotNull(punch);
        Assert.Equal(Ease.Spring, punch!.Ease);
        Assert.True(log.Contains("unknown key 'colour'", LogLevel.Warning));

        float peak = 0f;
        for (int i = 0; i < 20; i++) { host.Step(1); peak = MathF.Max(peak, icon.Transform.LocalScale.X); }
        // With a base of 2 and an amount of 0.2, a clear kick has to pass 2.05 within the first 20
        // frames.
        Assert.True(peak > 2.05f, $"the punch should kick outwards, peaked at {peak}");

        // a stream of arrivals: each new punch restarts from the same base
        for (int i = 0; i < 30; i++)
        {
            // The amount may also be a plain number. Each punch is cut off after 3 frames; if the
            // next took the current scale as its base, the offsets would add up over 30 rounds and
            // pass 2.25.
            TweenTable.PunchScale(icon, TweenTable.Hash("amount", 0.2f, "time", 1f));
            host.Step(3);
            Assert.True(icon.Transform.LocalScale.X < 2.25f, $"scale crept up to {icon.Transform.LocalScale.X}");
        }
        // The last punch has had 3 of its 60 frames, so 70 more finish it. The base must come back
        // exactly, with no rounding left over.
        host.Step(70);
        Assert.Equal(new Vector3(2f), icon.Transform.LocalScale);
        Assert.Equal(0, done); // the first punch was replaced before it finished, so it never completed
    }
}
