namespace Engine.Particles;

/// <summary>
/// Steps every active emitter once per frame after the components' Update, then raises the stopped
/// events of the pass (so a callback may deactivate or pool its emitter safely). Allocation-free.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    readonly List<ParticleEmitter?> emitters = new(64);
    readonly List<ParticleEmitter> stoppedThisPass = new(8);
    bool dirty;
    uint seedCounter = 0x2545F491u;

    public override int Order => 110;

    /// <summary>The active emitters, for drawing (entries may be null while a pass runs).</summary>
    public IReadOnlyList<ParticleEmitter?> Emitters => emitters;

    public int LiveParticles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < emitters.Count; i++) n += emitters[i]?.ParticleCount ?? 0;
            return n;
        }
    }

    uint NextSeed()
    {
        seedCounter = seedCounter * 1664525u + 1013904223u;
        return seedCounter == 0 ? 1u : seedCounter;
    }

    /// <summary>An emitter's random stream: its fixed seed, or the next one of the running world.</summary>
    internal static ParticleRandom RandomFor(uint seed) =>
        new(seed != 0 ? seed : World.Current.GetSystem<ParticleSimulation>().NextSeed());

    internal void Register(ParticleEmitter emitter)
    {
        if (!emitters.Contains(emitter)) emitters.Add(emitter);
    }

    internal void Unregister(ParticleEmitter emitter)
    {
        int i = emitters.IndexOf(emitter);
        if (i < 0) return;
        emitters[i] = null;
        dirty = true;
    }

    public override void Update()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e is null) continue;
            try
            {
                if (e.Step(scaled, unscaled)) stoppedThisPass.Add(e);
            }
            catch (Exception ex) { EngineLog.Error($"Particles failed: {ex}", e); }
        }
        for (int i = 0; i < stoppedThisPass.Count; i++) stoppedThisPass[i].RaiseStopped();
        stoppedThisPass.Clear();
        if (dirty)
        {
            emitters.RemoveAll(static e => e is null);
            dirty = false;
        }
    }

    public override void Shutdown() => emitters.Clear();
}
