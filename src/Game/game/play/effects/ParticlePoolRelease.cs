namespace Game.Play.Effects;

/// <summary>Hands a pooled burst back to its pool once its particles have ended.</summary>
public sealed class ParticlePoolRelease : Behaviour
{
    ParticleEmitter? emitter;

    public override void OnEnable()
    {
        emitter = GetComponent<ParticleEmitter>();
        if (emitter is not null) emitter.Stopped += Release;
    }

    public override void OnDisable()
    {
        if (emitter is not null) emitter.Stopped -= Release;
    }

    void Release(ParticleEmitter _) => PoolManager.Release(GameObject);
}
