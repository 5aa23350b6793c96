namespace Game.Tests.Play;

/// <summary>What runs every frame of a level allocates nothing once the level is in play, so driving never feeds the collector.</summary>
public class PlayAllocationTests
{
    public static TheoryData<string> Parts() => ["the camera's follow and framing", "the level clock and its text"];

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_driving_frame_allocates_nothing_in(string part)
    {
        // level 3 is the first with a clock; the recorded solution drives, so the rig and the camera move
        var catalog = LevelCatalog.Load();
        using var f = LevelFixture.AtLevel(2);
        f.Play(catalog.LevelPaths[2]);
        Assert.True(f.RunToControl());
        UIManager.RaiseWheelPressed();
        Action frame = part.StartsWith("the camera", StringComparison.Ordinal)
            ? (CameraFollow.instance ?? throw new InvalidOperationException("no camera")).LateUpdate
            : (GameTimerUI.instance ?? throw new InvalidOperationException("no timer")).Update;
        long worst = 0;
        for (int i = 0; i < 240 && !f.Ended; i++)
        {
            f.Steps(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(GameTimerUI.instance!.startTimer || part.StartsWith("the camera", StringComparison.Ordinal), "the clock never started");
        Assert.Equal(0, worst);
    }

    // the first level, a later one, a road with traffic and one whose bonus offer the replay takes;
    // the rewards client has no backend, so its requests fail and are resent
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(25)]
    [InlineData(29)]
    public void Every_frame_from_the_hand_over_to_the_win_allocates_nothing(int level)
    {
        var catalog = LevelCatalog.Load();
        // a first replay lets the runtime compile what play runs, which it may do in any later frame;
        // the second plays in a fresh game, with only the process-wide caches warm, as on a later level
        using (var warm = LevelFixture.AtLevel(level))
        {
            warm.Play(catalog.LevelPaths[level]);
            Assert.True(warm.RunUntil(() => warm.Ended, 240), "the level never ended");
        }
        using var f = LevelFixture.AtLevel(level);
        f.Play(catalog.LevelPaths[level]);
        var allocating = new List<string>();
        bool handedOver = false;
        int played = 0;
        for (int frame = 0; frame < 240 * 60 && !f.Ended; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Steps(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // the hand-over's own frame counts; the frame in which the level ends does not
            handedOver |= LevelStartManager.Current?.ControlGiven == true;
            if (!handedOver || f.Ended) continue;
            played++;
            if (bytes != 0 && allocating.Count < 20) allocating.Add($"frame {frame}: {bytes} bytes");
        }
        Assert.True(f.Ended, "the level never ended");
        Assert.True(played > 60, $"only {played} frames of play");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {played} frames of play allocate: " + string.Join(", ", allocating));
        f.Seconds(3.5);
        Assert.True(f.Won, "the recorded solution did not win");
    }
}
