/*
 * Steps a whole headless host and checks when the frame loop runs a frame, idles or ends. A test
 * changes the window's state (minimised, focus, close request) or the host options, steps, and
 * compares the loop's own counters with what a Recorder in the scene was told. The two can differ:
 * a frame may be counted and drawn without the game being updated.
 */
namespace Engine.Tests;

/// <summary>The frame loop's decisions, on the headless host's window stand-in, as a player's window would drive them.</summary>
public class FrameLoopTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public readonly List<float> UnscaledDeltas = new();
        public int QuitAtUpdate = -1;
        public override void Update()
        {
            UnscaledDeltas.Add(Time.UnscaledDeltaTime);
            // Compared after the add, so a value of 2 quits during the second update. The default
            // of -1 matches no count.
            if (UnscaledDeltas.Count == QuitAtUpdate) AppInfo.Quit();
        }
        public override void OnApplicationFocus(bool hasFocus) => Events.Add($"focus {hasFocus}");
        public override void OnApplicationPause(bool paused) => Events.Add($"pause {paused}");
        public override void OnApplicationQuit() => Events.Add("quit");
    }

    /// <summary>
    /// The host exists before the recorder's object is made. The caller owns the returned host and
    /// must dispose it.
    /// </summary>
    static (TestHost T, Recorder R) Scene(Action<HostOptions>? configure = null)
    {
        var t = new TestHost(configure);
        var r = new GameObject("Recorder").AddComponent<Recorder>();
        return (t, r);
    }

    [Fact]
    public void A_minimised_window_pauses_the_game_and_the_first_frame_back_sees_the_whole_pause()
    {
        var (t, r) = Scene();
        using var _ = t;
        t.Step(3);
        t.Host.Window.Minimized = true;
        // All 30 steps become idle passes: neither the frame count nor the number of updates moves
        // on from 3.
        t.Step(30);
        Assert.Equal(3, r.UnscaledDeltas.Count);
        Assert.Equal(3, t.Host.Loop.FrameCount);
        Assert.Equal(30, t.Host.Window.IdlePasses);
        Assert.Equal(["pause True"], r.Events);

        t.Host.Window.Minimized = false;
        t.Step();
        Assert.Equal(["pause True", "pause False"], r.Events);
        Assert.Equal(4, r.UnscaledDeltas.Count);
        Assert.All(r.UnscaledDeltas.Take(3), d => Assert.Equal((float)HeadlessHost.FrameSeconds, d));
        // the last frame before the pause started 30 idle passes and one frame earlier
        Assert.Equal(31f / 60f, r.UnscaledDeltas[3], 5);
    }

    [Fact]
    public void Losing_focus_is_told_to_the_game_once_each_way_and_does_not_pause_it()
    {
        var (t, r) = Scene();
        using var _ = t;
        t.Step(2);
        t.Host.Window.Focused = false;
        t.Step(5);
        t.Host.Window.Focused = true;
        t.Step(2);
        Assert.Equal(["focus False", "focus True"], r.Events);
        Assert.Equal(9, r.UnscaledDeltas.Count);
        Assert.Equal(0, t.Host.Window.IdlePasses);
    }

    public enum Ending { CloseButton, QuitRequest, FrameLimit }

    /// <summary>
    /// A quit asked for in update 2 lets that frame finish, giving 2 and 2. The limit counts whole
    /// frames, giving 4 and 4.
    /// </summary>
    [Theory]
    [InlineData(Ending.CloseButton, 3, 2)]   // the closing frame is drawn but does not step the game
    [InlineData(Ending.QuitRequest, 2, 2)]
    [InlineData(Ending.FrameLimit, 4, 4)]
    public void The_run_ends_after_its_last_frame_and_the_game_hears_it_is_quitting(Ending ending, int frames, int updates)
    {
        var (t, r) = Scene(o => { if (ending == Ending.FrameLimit) o.FrameLimit = 4; });
        using var _ = t;
        if (ending == Ending.QuitRequest) r.QuitAtUpdate = 2;
        t.Step(2);
        if (ending == Ending.CloseButton) t.Host.Window.CloseRequested = true;
        // More steps than any case needs, so the counts show where the loop stopped by itself.
        t.Step(10);

        Assert.True(t.Host.Loop.Finished);
        Assert.Equal(frames, t.Host.Loop.FrameCount);
        Assert.Equal(updates, r.UnscaledDeltas.Count);
        Assert.Equal(["quit"], r.Events);
        // The condition can never come true; the unchanged frame count below shows that a finished
        // loop runs nothing more.
        Assert.False(t.Host.RunUntil(() => false, 5));
        Assert.Equal(frames, t.Host.Loop.FrameCount);
    }

    [Fact]
    public void The_screenshot_is_taken_of_the_last_frame_only_and_left_out_of_the_figures()
    {
        var (t, _) = Scene(o => { o.FrameLimit = 5; o.ScreenshotPath = "last.png"; });
        using var __ = t;
        t.Step(5);
        Assert.Equal(["last.png"], t.Host.Window.Screenshots);
        var stats = t.Host.Loop.Stats;
        Assert.Equal(5, stats.Frames);
        // The first frame's time is kept apart from the timed frames, so it is still there to
        // read.
        Assert.False(double.IsNaN(stats.FirstFrameSeconds));
        // the first frame pays for loading and the last for the picture: frames 2 to 4 are timed
        Assert.Equal(3, stats.Count);
    }
}
