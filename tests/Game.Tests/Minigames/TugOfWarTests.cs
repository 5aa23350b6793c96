/*
 * Drives the tug of war frame by frame through scriptedTap and checks its needle, its warning and
 * its stall. Started brings the game past the start video; Frame then sets the tap for one frame
 * and steps the host. Tapping pulls the needle down and a rest lets it rise, so the tests reach a
 * state by looping until a flag changes and then measure the time or the position from there.
 */
using Platform.Mediation;

namespace Game.Tests.Minigames;

public class TugOfWarTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with `using var
    /// _ = m`.
    /// </summary>
    static (MinigameFixture Game, SImpleCarController Tug) Started()
    {
        var m = new MinigameFixture(2, s => s.QueueShows(ShowOutcome.Watched));
        m.WatchVideo();
        var tug = GameObject.FindObjectOfType<SImpleCarController>()!;
        Assert.True(tug.isGameStarted);
        return (m, tug);
    }

    /// <summary>One frame with a tap in it, or without.</summary>
    static void Frame(MinigameFixture m, SImpleCarController tug, bool tap)
    {
        // Set anew before the step, so a tap never carries over from the frame before.
        tug.scriptedTap = tap;
        m.Host.Step();
    }

    [Fact]
    public void Without_taps_the_opponent_drags_the_rig_back_and_the_needle_settles_just_over_80()
    {
        var (m, tug) = Started();
        using var _ = m;
        float z = tug.Transform.Position.Z;
        m.Fixture.Seconds(2.5);
        Assert.InRange(tug.MeasureAngle(), 80.001f, 81.5f);
        m.Fixture.Seconds(0.5);
        Assert.InRange(tug.MeasureAngle(), 80.001f, 81.5f);
        // backwards at the rig's speed all along
        float moved = tug.Transform.Position.Z - z;
        // Three seconds have passed, so the expected move is -3 times the speed; the bounds leave
        // room for a start and an end that are not exact.
        Assert.InRange(moved, -3.05f * tug.speed, -2.8f * tug.speed);
        Assert.False(tug.isDestroying);
    }

    [Fact]
    public void Tapping_every_frame_warns_past_minus_50_and_then_stalls_for_two_seconds_ignoring_taps()
    {
        var (m, tug) = Started();
        using var _ = m;
        // One running count serves the loops below, whose limits of 600, 1200 and 2000 are totals
        // and not allowances for a single loop.
        int frames = 0;
        while (!tug.isDestroying && frames++ < 600) Frame(m, tug, true);
        Assert.True(tug.isDestroying, "no warning");
        Assert.True(tug.MeasureAngle() < SImpleCarController.WarningAngle);
        Assert.True(tug.warning!.ActiveSelf);
        float warnedAt = Time.TimeSinceStart;
        while (!tug.isDestroyed && frames++ < 1200) Frame(m, tug, true);
        Assert.True(tug.isDestroyed, "no stall");
        // The warning lasts 1.5 s before the stall; the margin of 0.05 s is about three frames.
        Assert.InRange(Time.TimeSinceStart - warnedAt, 1.45f, 1.55f);
        float stalledAt = Time.TimeSinceStart;
        // the last pull runs out; taps start none now, and the rig goes back
        for (int i = 0; i < 30; i++) Frame(m, tug, true);
        float z = tug.Transform.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            Frame(m, tug, true);
            // A pull would set the timer, so a timer that stays at 0 under constant tapping shows
            // that the taps are ignored.
            Assert.Equal(0f, tug.timer);
        }
        Assert.True(tug.Transform.Position.Z < z - 0.5f);
        while (tug.isDestroyed && frames++ < 2000) Frame(m, tug, true);
        Assert.InRange(Time.TimeSinceStart - stalledAt, 1.95f, 2.1f);
        Frame(m, tug, true);
        // The first tap after the stall starts a pull again, seen by the timer standing near its
        // full PullSeconds.
        Assert.Equal(SImpleCarController.PullSeconds, tug.timer, 2);
        Assert.Equal(1, tug.Stalls);
    }

    [Fact]
    public void Back_above_minus_50_within_one_and_a_half_seconds_the_warning_is_called_off()
    {
        var (m, tug) = Started();
        using var _ = m;
        int frames = 0;
        while (!tug.isDestroying && frames++ < 600) Frame(m, tug, true);
        Assert.True(tug.isDestroying);
        // the foot off: the pull runs out and the opponent brings the needle back up
        for (int i = 0; i < 40 && tug.isDestroying; i++) Frame(m, tug, false);
        Assert.False(tug.isDestroying);
        Assert.False(tug.warning!.ActiveSelf);
        Assert.True(tug.MeasureAngle() > SImpleCarController.WarningAngle);
        // Two seconds exceed the 1.5 s of the warning, so a countdown left running would have
        // caused a stall by now.
        m.Fixture.Seconds(2);
        Assert.False(tug.isDestroyed);
        Assert.Equal(0, tug.Stalls);
    }
}
