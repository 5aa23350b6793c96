namespace Engine.Timing;

/// <summary>
/// Game time of the running world. Scaled time stands still at a time scale of 0; unscaled time
/// always runs. Inside FixedUpdate the delta is the fixed step.
/// </summary>
public static class Time
{
    static Clock C => World.Current.Clock;

    public static float DeltaTime
    {
        get
        {
            var c = C;
            return c.inFixedStep ? c.FixedDeltaTime : (float)c.delta;
        }
    }
    public static float UnscaledDeltaTime => (float)C.unscaledDelta;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeSinceStart
    {
        get
        {
            var c = C;
            return c.inFixedStep ? (float)c.fixedTime : (float)c.time;
        }
    }
    public static float UnscaledTime => (float)C.unscaledTime;
    public static float RealtimeSinceStartup => (float)C.unscaledTime;
    public static float FixedTime => (float)C.fixedTime;
    public static int FrameCount => C.frameCount;
    public static bool InFixedStep => C.inFixedStep;

    /// <summary>1 is normal speed, 0 pauses the scaled clock; negative and non-numbers count as 0.</summary>
    public static float TimeScale
    {
        get => C.timeScale;
        set => C.timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public static int TargetFrameRate { get => C.targetFrameRate; set => C.targetFrameRate = value; }

    /// <summary>
    /// The time of day in UTC, for what changes at UTC midnight (daily limits, spins). The machine's
    /// clock unless the host set one (<see cref="Clock.SetUtcNow"/>), which then runs with real time
    /// frame by frame, so a stepped test can stand at 23:59:30 and walk across midnight.
    /// </summary>
    public static DateTime UtcNow => World.IsRunning ? C.UtcNow : DateTime.UtcNow;
}

/// <summary>The world's clock; advanced only by the host, so headless runs are deterministic.</summary>
public sealed class Clock
{
    internal double time, unscaledTime, fixedTime, delta, unscaledDelta, fixedAccumulator;
    internal float timeScale = 1f;
    internal int frameCount;
    internal int targetFrameRate = 60;
    internal bool inFixedStep;

    float fixedDeltaTime = 0.02f;
    float maximumDeltaTime = 1f / 3f;

    /// <summary>The physics step; kept at 0.1 ms or more so a bad value cannot spin the fixed loop forever.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) ? Math.Max(value, 0.0001f) : 0.02f;
    }

    /// <summary>Longest step of game time one frame may take, so a stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = float.IsFinite(value) ? Math.Max(value, 0.001f) : 1f / 3f;
    }

    public double Time => time;
    public double UnscaledTime => unscaledTime;

    DateTime? utcBase;
    double utcBaseUnscaled;

    /// <summary>The UTC time now: the set one advanced by the real time since, or the machine's.</summary>
    public DateTime UtcNow => utcBase is { } b ? b.AddSeconds(unscaledTime - utcBaseUnscaled) : DateTime.UtcNow;

    /// <summary>Sets the UTC time of this moment; later frames move it on with unscaled time. Null goes back to the machine's clock.</summary>
    public void SetUtcNow(DateTime? utc)
    {
        utcBase = utc is { } u ? DateTime.SpecifyKind(u.Kind == DateTimeKind.Local ? u.ToUniversalTime() : u, DateTimeKind.Utc) : null;
        utcBaseUnscaled = unscaledTime;
    }
    public int FrameCount => frameCount;

    internal void Advance(double unscaledSeconds)
    {
        if (!double.IsFinite(unscaledSeconds) || unscaledSeconds < 0) unscaledSeconds = 0; // a clock that jumped back
        frameCount++;
        unscaledDelta = unscaledSeconds;
        unscaledTime += unscaledSeconds;
        delta = Math.Min(unscaledSeconds, MaximumDeltaTime) * timeScale;
        time += delta;
        fixedAccumulator += delta;
    }
}
