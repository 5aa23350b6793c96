namespace Engine;

/// <summary>
/// Game time of the running world. Scaled time stands still at a time scale of 0; unscaled time
/// always runs. Inside FixedUpdate the delta is the fixed step.
/// </summary>
public static class Time
{
    static Clock C => World.Current.Clock;

    public static float DeltaTime => C.inFixedStep ? C.FixedDeltaTime : (float)C.delta;
    public static float UnscaledDeltaTime => (float)C.unscaledDelta;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeSinceStart => C.inFixedStep ? (float)C.fixedTime : (float)C.time;
    public static float UnscaledTime => (float)C.unscaledTime;
    public static float RealtimeSinceStartup => (float)C.unscaledTime;
    public static float FixedTime => (float)C.fixedTime;
    public static int FrameCount => C.frameCount;
    public static bool InFixedStep => C.inFixedStep;

    public static float TimeScale
    {
        get => C.timeScale;
        set => C.timeScale = value < 0f ? 0f : value;
    }

    public static int TargetFrameRate { get => C.targetFrameRate; set => C.targetFrameRate = value; }
}

/// <summary>The world's clock; advanced only by the host, so headless runs are deterministic.</summary>
public sealed class Clock
{
    internal double time, unscaledTime, fixedTime, delta, unscaledDelta, fixedAccumulator;
    internal float timeScale = 1f;
    internal int frameCount;
    internal int targetFrameRate = 60;
    internal bool inFixedStep;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest step of scaled time one frame may take, so a stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double Time => time;
    public double UnscaledTime => unscaledTime;
    public int FrameCount => frameCount;

    internal void Advance(double unscaledSeconds)
    {
        frameCount++;
        unscaledDelta = unscaledSeconds;
        unscaledTime += unscaledSeconds;
        delta = Math.Min(unscaledSeconds, MaximumDeltaTime) * timeScale;
        time += delta;
        fixedAccumulator += delta;
    }
}
