/*
 * Checks that position shakes stay in bounds and return the target to where it began. Each test
 * starts shakes through Tweens on a fresh object, steps the host and measures the distance from
 * home: for a single shake, for shakes replacing one another, and for one restarted from its own
 * completion callback.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class ShakeTweenTests
{
    // (vibrato, duration, fade out) -> a shake stays within its strength, passes its shakes and comes home
    [Theory]
    [InlineData(10, 0.1f, true)]
    [InlineData(10, 1f, true)]
    [InlineData(30, 0.5f, false)]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began(int vibrato, float duration, bool fadeOut)
    {
        using var host = new TestHost();
        var go = new GameObject("Shaken");
        var home = new Vector3(2f, 1f, -3f);
        go.Transform.LocalPosition = home;
        var shake = Tweens.ShakePosition(go.Transform, duration, 0.5f, vibrato, 90f, fadeOut);
        float furthest = 0f, early = 0f, late = 0f;
        // Two spare frames let the shake finish: 0.5 s gives 30 + 2 frames.
        int frames = (int)MathF.Ceiling(duration * 60f) + 2;
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            float d = Vector3.Distance(go.Transform.LocalPosition, home);
            furthest = MathF.Max(furthest, d);
            if (shake.Elapsed < duration * 0.25f) early = MathF.Max(early, d);
            else if (shake.Elapsed > duration * 0.75f && shake.IsActive) late = MathF.Max(late, d);
        }
        Assert.True(shake.IsComplete);
        Assert.Equal(home, go.Transform.LocalPosition);
        // The count has a floor of two: 10 a second over 0.1 s would give 1 but becomes 2, and 30
        // over 0.5 s gives 15.
        Assert.Equal(Math.Max(2, (int)(vibrato * duration)), shake.Shakes);
        Assert.True(furthest > 0.05f, "it never moved");
        Assert.True(furthest <= 0.5f + 1e-4f, $"it went {furthest} from home, past its strength");
        // The fade is compared only when there are enough shakes; of the three rows only the one
        // with 10 qualifies.
        if (fadeOut && shake.Shakes >= 4) Assert.True(late < early, $"no fade: {early} early, {late} late");
    }

    [Fact]
    public void Shakes_started_one_after_another_never_walk_the_target_away_and_a_killed_one_puts_it_back()
    {
        using var host = new TestHost();
        var go = new GameObject("Gauge");
        var home = new Vector3(0f, 5f, 0f);
        go.Transform.LocalPosition = home;
        // a long shake restarted every few frames, as the warning gauge is
        for (int i = 0; i < 20; i++)
        {
            Tweens.ShakePosition(go.Transform, 1f, 10f);
            // Four frames are under a tenth of the 1 s shake, so each restart finds the target
            // displaced. Taking that spot as the new home would let the error add up over 20
            // rounds.
            host.Step(4);
            Assert.True(Vector3.Distance(go.Transform.LocalPosition, home) <= 10f + 1e-3f);
        }
        Tweens.Kill(go.Transform);
        // Kill restores the position at once, without another step.
        Assert.Equal(home, go.Transform.LocalPosition);
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void A_shake_repeated_from_its_end_keeps_shaking_until_it_is_stopped()
    {
        using var host = new TestHost();
        var go = new GameObject("Camera");
        int rounds = 0;
        void Again()
        {
            rounds++;
            Tweens.ShakePosition(go.Transform, 0.1f, 0.3f).OnComplete(Again);
        }
        Again();
        host.Step(60);
        // A 0.1 s shake takes about 6 frames, so 60 frames give some ten rounds.
        Assert.InRange(rounds, 9, 12);
        Tweens.Kill(go.Transform);
        host.Step(30);
        // Had Kill run the completion callback, 30 more frames would have pushed the count past
        // 12.
        Assert.InRange(rounds, 9, 12);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }
}
