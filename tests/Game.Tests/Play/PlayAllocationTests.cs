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
}
