namespace Game.Play.Minigames;

/// <summary>The racing truck's exhaust effects: the smoke of normal driving and the fire of over-speed.</summary>
public sealed class SmokeManager : Singleton1<SmokeManager>
{
    public ParticleEmitter?[] smokeParticles = [];
    public ParticleEmitter?[] fireParicles = [];
}
