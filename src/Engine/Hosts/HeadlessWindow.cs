namespace Engine.Hosts;

/// <summary>
/// The headless host's stand-in for a window: a test sets its facts (focus, minimised, a close
/// request, the size) as a player would change the real one, and reads what the loop asked of it.
/// Its clock steps exactly 1/60 s per pass, however long the pass took, so runs repeat to the bit.
/// </summary>
public sealed class HeadlessWindow : IFrameHost
{
    readonly List<string> screenshots = new();

    public HeadlessWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public bool CloseRequested { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Passes the loop ran without a game frame (while minimised).</summary>
    public int IdlePasses { get; private set; }

    /// <summary>The paths the loop asked to save a frame to; nothing is drawn, so nothing is written.</summary>
    public IReadOnlyList<string> Screenshots => screenshots;

    string IFrameHost.Name => "headless";

    long IFrameHost.Timestamp => ticks;
    long IFrameHost.Frequency => 60;
    long ticks;

    WindowFacts IFrameHost.Poll() => new(CloseRequested, Focused, Minimized, Width, Height);

    // tests write the world's input themselves
    void IFrameHost.FeedInput(InputState input) { }

    void IFrameHost.Draw(World world, float deltaTime, string? screenshotPath)
    {
        if (screenshotPath is null) return;
        screenshots.Add(screenshotPath);
        EngineLog.Info($"The headless host draws no picture, so no screenshot is saved to {screenshotPath}.");
    }

    void IFrameHost.Idle() => IdlePasses++;

    void IFrameHost.Wait(int framesPerSecond) => ticks++;
}
