namespace Engine.Hosts;

/// <summary>
/// What a host does for the <see cref="FrameLoop"/>: it reports the window's facts, hands over the
/// devices' input, draws and waits. Every decision about the frame is the loop's.
/// </summary>
public interface IFrameHost
{
    /// <summary>A short name for the host's reports ("desktop", "headless").</summary>
    string Name { get; }

    /// <summary>The clock frames are timed by, in ticks, and its ticks per second.</summary>
    long Timestamp { get; }
    long Frequency { get; }

    WindowFacts Poll();

    /// <summary>Writes this frame's mouse, touch and keys into the world's input.</summary>
    void FeedInput(InputState input);

    /// <summary>Draws and shows the frame; with a path, saves the picture there before showing it.</summary>
    void Draw(World world, float deltaTime, string? screenshotPath);

    /// <summary>A pass without a game frame that keeps the window's events flowing (while minimised).</summary>
    void Idle();

    /// <summary>Waits until the next frame is due at this rate.</summary>
    void Wait(int framesPerSecond);
}
