using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// A particle emitter on a scene object: bursts and a steady rate over an emission cycle, particles
/// with a lifetime, speed, size and colour over life, gravity and drag, simulated in local or world
/// space. Play starts a cycle; a non-looping emitter stops emitting at the end of it. When emission
/// is over and the last particle has died, <see cref="Stopped"/> is raised once (pooled effects hand
/// themselves back there). Deactivating the object clears it without raising the event.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    [NonSerializedField] Particle[] particles = [];
    [NonSerializedField] int count;
    [NonSerializedField] EmissionClock clock;
    [NonSerializedField] bool playing;
    [NonSerializedField] ParticleRandom random;
    [NonSerializedField] bool seeded;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Starts a cycle whenever the emitter becomes active.</summary>
    public bool PlayOnAwake { get; set; }
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = new();

    public FloatRange Lifetime { get; set; } = new(1f);
    public FloatRange Speed { get; set; } = new(3f);
    public FloatRange Size { get; set; } = new(0.2f);
    /// <summary>Size at the end of life as a multiple of the start size (0 shrinks to nothing).</summary>
    public float SizeAtEnd { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiplies the start colour over the particle's life; none keeps it.</summary>
    public ColorGradient? ColorOverLife { get; set; }
    /// <summary>Multiple of the earth's gravity pulling particles down the world's y axis.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public SimulationSpace Space { get; set; } = SimulationSpace.Local;

    public int MaxParticles { get; set; } = 1000;
    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>Fixed seed for repeatable effects; 0 takes one from the world.</summary>
    public uint Seed { get; set; }

    /// <summary>Raised once when emission is over and no particle is left.</summary>
    public event Action<ParticleEmitter>? Stopped;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => clock.Emitting;
    public bool IsAlive => clock.Emitting || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => clock.Time;

    /// <summary>The live particles, in simulation space (see <see cref="Space"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Sets (or adds, at the next index) a burst; the emitter's own form of the UI one.</summary>
    public void SetBurst(int index, ParticleBurst burst)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        while (Bursts.Count <= index) Bursts.Add(default);
        Bursts[index] = burst;
    }

    public override void OnEnable()
    {
        Simulation.Register(this);
        if (PlayOnAwake) Play(withChildren: false);
    }

    // the storage is made before play starts, so the first burst of an effect in play allocates nothing
    public override void Start() => EnsureStorage();

    public override void OnDisable()
    {
        Simulation.Unregister(this);
        count = 0;
        clock.Stop();
        playing = false;
    }

    /// <summary>Starts an emission cycle (unless one is running); children's emitters too.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static e => e.Play(false), includeInactive: false); return; }
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning("Particles not played: the emitter is inactive.", this);
            return;
        }
        if (clock.Emitting) return;
        EnsureStorage();
        clock.Start();
        playing = true;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) { ForChildren(clear ? static e => e.Stop(false, true) : static e => e.Stop(false, false)); return; }
        clock.Stop();
        if (clear) count = 0;
    }

    /// <summary>Removes every live particle; emission goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static e => e.Clear(false)); return; }
        count = 0;
    }

    /// <summary>Emits particles now, outside the emission cycle.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || !IsActiveAndEnabled) return;
        EnsureStorage();
        playing = true;
        SpawnMany(n, WorldMatrix());
    }

    // the actions never reach another ForChildren, so one list serves every call (main thread only)
    static readonly List<ParticleEmitter> children = new(16);

    void ForChildren(Action<ParticleEmitter> action, bool includeInactive = true)
    {
        if (!IsDestroyed) action(this);
        children.Clear();
        GetComponentsInChildren(children, includeInactive);
        try
        {
            foreach (var e in children)
                if (!ReferenceEquals(e, this)) action(e);
        }
        finally { children.Clear(); }
    }

    ParticleSimulation Simulation => World.Current.GetSystem<ParticleSimulation>();

    void EnsureStorage()
    {
        ParticleBuffer.Fit(ref particles, ref count, MaxParticles);
        if (!seeded)
        {
            random = ParticleSimulation.RandomFor(Seed);
            seeded = true;
        }
    }

    Matrix4x4 WorldMatrix()
    {
        var t = Transform;
        return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    /// <summary>One simulation step; true when the emitter just stopped.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        if (!playing) return false;
        float dt = UnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0f) return false;

        // age and move the live ones first, so this step's newborns start at their spawn point
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (Space == SimulationSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        float sizeEnd = SizeAtEnd;
        var gradient = ColorOverLife;
        var span = particles.AsSpan(0, count);
        int i = 0;
        while (i < count)
        {
            ref var p = ref span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                span[i] = span[count - 1];
                count--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (sizeEnd - 1f) * life);
            p.Color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(life);
            i++;
        }

        int born = clock.Advance(dt, Duration, Looping, RateOverTime, Bursts);
        if (born > 0) SpawnMany(born, WorldMatrix());

        if (!clock.Emitting && count == 0)
        {
            playing = false;
            return true;
        }
        return false;
    }

    void SpawnMany(int n, Matrix4x4 toWorld)
    {
        var gradient = ColorOverLife;
        var startTint = gradient?.Evaluate(0f) ?? Color.White;
        bool world = Space == SimulationSpace.World;
        float coneTan = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathX.Deg2Rad);
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            Vector3 pos, dir;
            switch (Shape)
            {
                case EmitterShape.Sphere:
                    dir = random.OnUnitSphere();
                    pos = dir * (ShapeRadius * random.NextFloat());
                    break;
                case EmitterShape.Hemisphere:
                    dir = random.OnUnitSphere();
                    if (dir.Y < 0f) dir.Y = -dir.Y;
                    pos = dir * (ShapeRadius * random.NextFloat());
                    break;
                case EmitterShape.Box:
                    pos = new Vector3(random.Range(-0.5f, 0.5f) * BoxSize.X, random.Range(-0.5f, 0.5f) * BoxSize.Y, random.Range(-0.5f, 0.5f) * BoxSize.Z);
                    dir = Vector3.UnitZ;
                    break;
                default:
                {
                    var disc = random.OnUnitCircle() * MathF.Sqrt(random.NextFloat());
                    pos = new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f);
                    var spread = random.OnUnitCircle() * (coneTan * MathF.Sqrt(random.NextFloat()));
                    dir = Vector3.Normalize(new Vector3(spread.X, spread.Y, 1f));
                    break;
                }
            }
            var velocity = dir * Speed.Sample(ref random);
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                velocity = Vector3.TransformNormal(velocity, toWorld);
            }
            float size = Size.Sample(ref random);
            float life = Lifetime.Sample(ref random);
            particles[count++] = new Particle
            {
                Position = pos,
                Velocity = velocity,
                Age = 0f,
                Lifetime = life > 0f ? life : 0.0001f,
                StartSize = size,
                Size = size,
                StartColor = StartColor,
                Color = StartColor * startTint,
            };
        }
    }

    internal void RaiseStopped()
    {
        var handler = Stopped;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { EngineLog.Error($"Particle stopped callback failed: {e}", this); }
    }
}
