namespace Engine.Tweening;

/// <summary>
/// One running tween: a value moved from a start to an end over a duration, with an ease, a delay,
/// loops, scaled or unscaled time and a completion callback. Tweens are made by <see cref="Tweens"/>
/// and stepped by the <see cref="TweenRunner"/> once per frame, in creation order, so of two tweens
/// on the same value the later one wins. A tween whose target or link was destroyed ends silently.
/// </summary>
public abstract class Tween
{
    double elapsed;
    float delayLeft;
    bool started;
    Action? onComplete;
    Action? onKill;
    EngineObject? link;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>What the tween changes (a transform, a renderer, a UI element); what Kill/Pause by target match.</summary>
    public object? Target { get; }

    /// <summary>An extra key that Kill/Pause by target also match.</summary>
    public object? Id { get; private set; }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Rounds to play; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }

    /// <summary>Runs on unscaled (real) time, so it moves while the game is paused.</summary>
    public bool UnscaledTime { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>The delay is over and the start value has been read.</summary>
    public bool HasStarted => started;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Whole rounds finished so far.</summary>
    public int CompletedLoops => Duration <= 0f ? (IsComplete ? Math.Max(1, Loops) : 0) : (int)(elapsed / Duration);

    // ----- settings (chainable) -----

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); delayLeft = Delay; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true) { UnscaledTime = unscaled; return this; }

    public Tween SetId(object? id) { Id = id; return this; }

    /// <summary>Ends the tween silently once this object is destroyed (for callbacks into a component).</summary>
    public Tween SetLink(EngineObject? owner) { link = owner; return this; }

    /// <summary>Called once, after the end value has been applied.</summary>
    public Tween OnComplete(Action? callback) { onComplete += callback; return this; }

    /// <summary>Called once when the tween is killed before it completed.</summary>
    public Tween OnKill(Action? callback) { onKill += callback; return this; }

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    /// <summary>Stops the tween where it is, or jumps to its end (and completes) when asked.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Finish(); return; }
        IsActive = false;
        var kill = onKill;
        onComplete = null;
        onKill = null;
        Invoke(kill, "OnKill");
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>True when the key is this tween's target, its id, or the scene object that owns its target.</summary>
    public bool Matches(object key)
    {
        if (ReferenceEquals(Target, key) || ReferenceEquals(Id, key)) return true;
        return key is GameObject go && Target is Component c && !c.IsDestroyed && ReferenceEquals(c.GameObject, go);
    }

    // ----- stepping -----

    /// <summary>Reads the start value; runs when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Applies the value at an eased progress (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Advances by one frame; false once the tween has ended.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (TargetGone())
        {
            IsActive = false;
            onComplete = null;
            onKill = null;
            return false;
        }
        if (IsPaused) return true;

        float dt = UnscaledTime ? unscaledDelta : scaledDelta;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started)
        {
            started = true;
            Begin();
        }
        elapsed += dt;
        if (Duration <= 0f || (Loops > 0 && elapsed >= (double)Duration * Loops))
        {
            Finish();
            return false;
        }
        int round = (int)(elapsed / Duration);
        float p = (float)((elapsed - (double)round * Duration) / Duration);
        bool backwards = LoopType == LoopType.Yoyo && (round & 1) == 1;
        Apply(EaseCurves.Evaluate(Ease, backwards ? 1f - p : p));
        return IsActive;
    }

    void Finish()
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        int lastRound = Math.Max(1, Loops) - 1;
        bool endsAtStart = LoopType == LoopType.Yoyo && (lastRound & 1) == 1;
        Apply(endsAtStart ? 0f : 1f);
        if (Duration > 0f && Loops > 0) elapsed = (double)Duration * Loops;
        IsActive = false;
        IsComplete = true;
        var done = onComplete;
        onComplete = null;
        onKill = null;
        Invoke(done, "OnComplete");
    }

    bool TargetGone() =>
        (Target is EngineObject t && t.IsDestroyed) || (link is not null && link.IsDestroyed);

    void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.Error($"Tween {what} callback failed: {e}", Target as EngineObject); }
    }
}
