namespace Game.Common;

/// <summary>
/// Plays preset entries by type on an animator and reports the clip's hit point and its end. The
/// clip's events call <see cref="OnAnimationHit"/> and <see cref="OnAnimationFinished"/>; when the end
/// event never comes, a fallback timer finishes the entry after its clip length in real seconds.
/// Each one-shot callback is cleared before it runs, so a play started from inside a callback keeps
/// the callbacks it was given.
/// </summary>
public class GenericAnimation : Behaviour
{
    public Animator? animator;
    public AnimationPreset? preset;
    public Action<string, float, bool, Action?, Action?>? onAnimationPlay;
    public Action<string, float>? onAnimationSetTime;
    public Action? onAnimationEventHit;
    public Action? onAnimationEventFinished;
    public bool forcePlaying;
    public CInvoker.CallHandle? lastFinishedCall;
    public Action? onAnimationHit;
    public Action? onAnimationFinished;

    public AnimationPreset.AnimationData? currentAnimData { get; protected set; }

    protected virtual void CancelCurrentAnimation()
    {
        if (currentAnimData is { } current)
        {
            current.OnCancel();
            currentAnimData = null;
        }
        forcePlaying = false;
        if (animator.IsAlive()) animator!.Speed = 1f;
    }

    /// <summary>Stops the entry playing without calling anything back.</summary>
    public virtual void CancelAnimation() => CancelCurrentAnimation();

    public virtual bool IsPlayingAnimation(string? type) =>
        string.IsNullOrEmpty(type) ? forcePlaying : currentAnimData is { } d && string.Equals(d.type, type, StringComparison.Ordinal);

    public virtual void PlayAnimation(string type, float speed, bool overrideCurrentForce, Action? onAnimationComplete, Action? onAnimationHit)
    {
        if (!overrideCurrentForce && forcePlaying) return;
        var entry = Find(type);
        if (entry is null)
        {
            EngineLog.Warning($"{Name}: no animation of type '{type}' in its preset; nothing plays.", this);
            return;
        }
        if (currentAnimData is not null) OnAnimationFinished();

        this.onAnimationHit = onAnimationHit;
        onAnimationFinished = onAnimationComplete;
        currentAnimData = entry;
        entry.OnPlay();
        if (animator.IsAlive())
        {
            animator!.Speed = speed;
            animator.Play(entry.sequenceName, -1, 0f);
        }
        // the clip's own end event normally comes first; this covers a clip without one (the delay ignores speed)
        lastFinishedCall = CInvoker.InvokeDelayedCancelable(OnAnimationFinished, entry.clipLength, 1);
        forcePlaying = true;
        onAnimationPlay?.Invoke(type, speed, overrideCurrentForce, onAnimationComplete, onAnimationHit);
    }

    public virtual void PlayAnimation(string type, Action? onAnimationComplete, Action? onAnimationHit) =>
        PlayAnimation(type, 1f, true, onAnimationComplete, onAnimationHit);

    /// <summary>Poses an entry at a normalised time with the animator stopped; callbacks and the playing flag stay as they are.</summary>
    public virtual void SetAnimationTime(string type, float time)
    {
        var entry = Find(type);
        if (entry is null)
        {
            EngineLog.Warning($"{Name}: no animation of type '{type}' in its preset; nothing is posed.", this);
            return;
        }
        currentAnimData = entry;
        entry.OnPlay();
        if (animator.IsAlive())
        {
            animator!.Speed = 0f;
            animator.Play(entry.sequenceName, -1, time);
        }
        onAnimationSetTime?.Invoke(type, time);
    }

    public virtual void OnAnimationHit()
    {
        TakeAndRun(ref onAnimationHit);
        TakeAndRun(ref onAnimationEventHit);
    }

    public virtual void OnAnimationFinished()
    {
        if (lastFinishedCall is { } timer)
        {
            timer.Cancel();
            lastFinishedCall = null;
        }
        OnAnimationHit();
        CancelAnimation();
        TakeAndRun(ref onAnimationFinished);
        TakeAndRun(ref onAnimationEventFinished);
    }

    static void TakeAndRun(ref Action? slot)
    {
        var callback = slot;
        slot = null;
        callback?.Invoke();
    }

    AnimationPreset.AnimationData? Find(string type)
    {
        if (preset is null) return null;
        foreach (var a in preset.animations)
            if (string.Equals(a.type, type, StringComparison.Ordinal)) return a;
        return null;
    }
}
