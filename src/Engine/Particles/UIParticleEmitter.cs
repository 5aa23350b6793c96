using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// Particles drawn on a canvas, for rewards: a burst of coins flung out from the emitter that then
/// fly to <see cref="Target"/>'s centre (read again every frame, so a moving counter is still hit).
/// Each particle that arrives raises <see cref="ParticleArrived"/> once (a counter counts them);
/// without a target the particles scatter and fade, and "arrive" when their life ends. Bursts, rate
/// and cycle work as on <see cref="ParticleEmitter"/>; UI particles run on real time by default.
/// </summary>
public sealed class UIParticleEmitter : Graphic
{
    [NonSerializedField] UIParticle[] particles = [];
    [NonSerializedField] int count;
    [NonSerializedField] EmissionClock clock;
    [NonSerializedField] bool playing;
    [NonSerializedField] ParticleRandom random;
    [NonSerializedField] bool seeded;

    public UIParticleEmitter() : base(raycastTarget: false) { }

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = new();

    /// <summary>Seconds from leaving the emitter to reaching the target.</summary>
    public FloatRange Lifetime { get; set; } = new(0.7f, 1.0f);
    /// <summary>Particle size in canvas units.</summary>
    public FloatRange Size { get; set; } = new(56f, 72f);
    /// <summary>How far out (canvas units) the burst flings particles before they turn.</summary>
    public FloatRange Spread { get; set; } = new(120f, 260f);
    /// <summary>Turning speed in degrees per second, either way.</summary>
    public float Spin { get; set; } = 180f;
    /// <summary>Size on arrival as a multiple of the start size.</summary>
    public float SizeAtEnd { get; set; } = 0.6f;
    public Sprite? Sprite { get; set; }
    /// <summary>Where the particles fly to; none lets them scatter and fade.</summary>
    public RectTransform? Target { get; set; }
    public Ease FlightEase { get; set; } = Ease.InOutSine;
    public int MaxParticles { get; set; } = 200;
    public bool UnscaledTime { get; set; } = true;
    public uint Seed { get; set; }

    /// <summary>Raised once for each particle that reaches the target (or ends its life without one).</summary>
    public event Action? ParticleArrived;

    /// <summary>Raised once when emission is over and the last particle has arrived.</summary>
    public event Action<UIParticleEmitter>? Stopped;

    public bool IsPlaying => playing;
    public bool IsEmitting => clock.Emitting;
    public int ParticleCount => count;
    public ReadOnlySpan<UIParticle> Particles => particles.AsSpan(0, count);

    /// <summary>Particles that arrived since the emitter was made.</summary>
    public int Arrived { get; private set; }

    public void SetBurst(int index, ParticleBurst burst)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (Bursts.Count <= index) Bursts.Add(default);
        Bursts[index] = burst;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        count = 0;
        clock.Stop();
        playing = false;
        base.OnDisable();
    }

    /// <summary>Starts an emission cycle unless one is running.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning("UI particles not played: the emitter is inactive.", this);
            return;
        }
        if (clock.Emitting) return;
        EnsureStorage();
        clock.Start();
        playing = true;
    }

    public void Stop(bool clear = false)
    {
        clock.Stop();
        if (clear && count > 0)
        {
            count = 0;
            SetVerticesDirty();
        }
    }

    public void Clear()
    {
        if (count == 0) return;
        count = 0;
        SetVerticesDirty();
    }

    /// <summary>Emits particles now, outside the cycle.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || !IsActiveAndEnabled) return;
        EnsureStorage();
        playing = true;
        Spawn(n);
    }

    public override void Update()
    {
        if (!playing) return;
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;

        bool targeted = Target.IsAlive() && Target.GameObject.ActiveInHierarchy;
        var aim = targeted ? TargetPoint(Target!) : Vector2.Zero;
        int arrived = 0;
        var span = particles.AsSpan(0, count);
        int i = 0;
        while (i < count)
        {
            ref var p = ref span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                arrived++;
                span[i] = span[count - 1];
                count--;
                continue;
            }
            float t = EaseCurves.Evaluate(FlightEase, p.Age / p.Lifetime);
            if (targeted)
            {
                // a curve flung out towards the scatter point that bends round onto the target
                float u = 1f - t;
                p.Position = u * u * p.Start + 2f * u * t * p.Scatter + t * t * aim;
            }
            else p.Position = p.Start + (p.Scatter - p.Start) * EaseCurves.Evaluate(Ease.OutCubic, p.Age / p.Lifetime);
            p.Rotation += p.Spin * dt;
            i++;
        }

        int born = clock.Advance(dt, Duration, Looping, RateOverTime, Bursts);
        if (born > 0) Spawn(born);
        SetVerticesDirty();

        bool stoppedNow = !clock.Emitting && count == 0;
        if (stoppedNow) playing = false;
        for (int k = 0; k < arrived; k++)
        {
            Arrived++;
            Raise(ParticleArrived);
        }
        if (stoppedNow)
        {
            var handler = Stopped;
            if (handler is not null)
            {
                try { handler(this); }
                catch (Exception e) { EngineLog.Error($"UI particle stopped callback failed: {e}", this); }
            }
        }
    }

    Vector2 TargetPoint(RectTransform target)
    {
        var world = target.TransformPoint(new Vector3(target.Rect.Center, 0f));
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    void EnsureStorage()
    {
        ParticleBuffer.Fit(ref particles, ref count, MaxParticles);
        if (!seeded)
        {
            random = ParticleSimulation.RandomFor(Seed);
            seeded = true;
        }
    }

    void Spawn(int n)
    {
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            var dir = random.OnUnitCircle();
            particles[count++] = new UIParticle
            {
                Start = Vector2.Zero,
                Scatter = dir * Spread.Sample(ref random),
                Position = Vector2.Zero,
                Age = 0f,
                Lifetime = Math.Max(0.01f, Lifetime.Sample(ref random)),
                Size = Size.Sample(ref random),
                Spin = random.Range(-Spin, Spin),
                Rotation = random.Range(0f, 360f),
                Color = Color,
            };
        }
        SetVerticesDirty();
    }

    protected internal override void OnPopulate(UIPainter painter)
    {
        if (count == 0) return;
        var sprite = Sprite;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite is not null) sprite.UV(new Rect(0, 0, sprite.PixelRect.Width, sprite.PixelRect.Height), out u0, out v0, out u1, out v1);
        bool fades = !(Target.IsAlive() && Target.GameObject.ActiveInHierarchy);
        var tint = DrawColor;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            float life = p.NormalizedAge;
            float size = p.Size * (1f + (SizeAtEnd - 1f) * life);
            var c = p.Color * tint;
            // untargeted particles fade over the last third of their life
            if (fades && life > 0.66f) c = c with { A = c.A * (1f - (life - 0.66f) / 0.34f) };
            painter.Quad(new Rect(p.Position.X - size * 0.5f, p.Position.Y - size * 0.5f, size, size), c, sprite?.Texture, u0, v0, u1, v1);
        }
    }

    void Raise(Action? handler)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { EngineLog.Error($"UI particle arrival callback failed: {e}", this); }
    }
}
