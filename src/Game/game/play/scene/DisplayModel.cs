namespace Game.Play.Scene;

/// <summary>The animation hook of a display model: its child animator cheers ("Victory") or rests ("Idle").</summary>
public sealed class DisplayModel : Behaviour
{
    public const string Victory = "Victory", Idle = "Idle";

    public void PlayAnim() => Play(Victory);

    public void StopAnims() => Play(Idle);

    void Play(string state)
    {
        var animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is null || !animator.HasState(state)) return;
        animator.Play(state, -1, 0f);
    }
}
