/*
 * Checks the life of particle emitters, from Play through bursts or steady emission to the Stopped
 * event and reuse from a pool. Burst builds a one-shot emitter, and each test steps the host at 60
 * frames a second and compares counts with the time that has passed. IsEmitting covers the
 * emission cycle only, whereas IsPlaying lasts until the final particle is gone.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class ParticleTests
{
    /// <summary>
    /// Gives all particles the same lifetime, so they vanish together and counts can be checked
    /// exactly. The burst fires at time 0 of the cycle, and the fixed seed makes runs repeatable.
    /// </summary>
    static ParticleEmitter Burst(string name, int count, float lifetime, float duration = 0.2f)
    {
        var go = new GameObject(name);
        var e = go.AddComponent<ParticleEmitter>();
        e.Duration = duration;
        e.Lifetime = new FloatRange(lifetime);
        e.SetBurst(0, new ParticleBurst(0f, count));
        e.Seed = 7;
        return e;
    }

    [Fact]
    public void A_burst_lives_for_its_lifetime_and_then_raises_stopped_once()
    {
        using var host = new TestHost();
        var e = Burst("Hit", 25, lifetime: 0.5f);
        var stoppedAt = new List<int>();
        e.Stopped += _ => stoppedAt.Add(Time.FrameCount);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        host.Step(1);
        Assert.Equal(25, e.ParticleCount);
        Assert.True(e.IsPlaying);
        // 21 frames are 0.35 s, past the 0.2 s cycle but short of the 0.5 s lifetime.
        host.Step(20);
        Assert.Equal(25, e.ParticleCount);
        Assert.False(e.IsEmitting); // the 0.2 s cycle is over, the particles live on

        host.Step(15); // 36 frames = 0.6 s: every particle is past 0.5 s
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.Single(stoppedAt);
        host.Step(30);
        Assert.Single(stoppedAt);

        // played again, it bursts again and stops again
        e.Play();
        // 40 frames are about 0.67 s, enough for the second burst to live out its 0.5 s.
        host.Step(40);
        Assert.Equal(2, stoppedAt.Count);
    }

    [Fact]
    public void A_looping_emitter_runs_until_stopped_and_its_rate_and_colour_change_while_it_runs()
    {
        using var host = new TestHost();
        var go = new GameObject("Exhaust");
        var e = go.AddComponent<ParticleEmitter>();
        e.Looping = true;
        e.RateOverTime = 30f;
        // Ten seconds outlast the whole test, so no particle dies and the count equals the number
        // emitted.
        e.Lifetime = new FloatRange(10f);
        e.StartColor = Color.Gray;
        int stopped = 0;
        e.Stopped += _ => stopped++;
        e.Play();
        host.Step(60);
        Assert.InRange(e.ParticleCount, 29, 31);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(Color.Gray, p.StartColor));

        e.RateOverTime = 120f;
        e.StartColor = Color.Red;
        host.Step(30);
        // One second at 30 per second gave 30, and half a second at 120 adds 60, which makes 90;
        // the range allows for rounding at frame borders.
        Assert.InRange(e.ParticleCount, 88, 92);
        Assert.Contains(e.Particles.ToArray(), p => p.StartColor == Color.Red);

        // Clearing empties the emitter at once; the event is checked after a further step and must
        // have come once.
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        host.Step(1);
        Assert.Equal(1, stopped);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Colour_size_gravity_and_the_simulation_space()
    {
        using var host = new TestHost();
        var world = Burst("World", 10, lifetime: 1f);
        world.Space = SimulationSpace.World;
        world.Speed = new FloatRange(0f);
        world.GravityModifier = 1f;
        world.SizeAtEnd = 0f;
        world.ColorOverLife = ColorGradient.FadeOut(Color.White);
        var local = Burst("Local", 10, lifetime: 1f);
        local.Speed = new FloatRange(0f);
        world.Play();
        local.Play();
        // This step lets the bursts fire at the origin before the emitters move. Moved earlier,
        // the world-space particles would be born at X 5.
        host.Step(1);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step(29);

        var w = world.Particles[0];
        Assert.Equal(0f, w.Position.X, 3);  // stayed where it was born
        Assert.True(w.Position.Y < -0.9f);   // fell about half of g t^2 after 0.5 s
        // After 30 of 60 frames the particles are halfway through life, so the alpha has faded
        // from 1 to about 0.5 and the size has shrunk to half on its way to 0.
        Assert.InRange(w.Color.A, 0.45f, 0.55f);
        Assert.InRange(w.Size, 0.09f, 0.11f);
        Assert.Equal(0f, local.Particles[0].Position.X, 3); // local space: still at the emitter's origin, which moved
    }

    [Fact]
    public void Unscaled_emitters_run_while_paused_and_deactivation_clears_without_the_event()
    {
        using var host = new TestHost();
        var scaled = Burst("Scaled", 5, lifetime: 0.3f);
        var unscaled = Burst("Unscaled", 5, lifetime: 0.3f);
        unscaled.UnscaledTime = true;
        int stops = 0;
        scaled.Stopped += _ => stops++;
        unscaled.Stopped += _ => stops++;
        Time.TimeScale = 0f;
        scaled.Play();
        unscaled.Play();
        // 30 frames are 0.5 s of real time, enough for the unscaled emitter to finish its 0.3 s
        // particles, while the scaled one stays at time 0.
        host.Step(30);
        Assert.Equal(0, scaled.ParticleCount); // no time passed for it, the burst has not fired yet
        Assert.True(scaled.IsPlaying);
        Assert.False(unscaled.IsPlaying);
        Assert.Equal(1, stops);

        Time.TimeScale = 1f;
        host.Step(1);
        Assert.Equal(5, scaled.ParticleCount);
        scaled.GameObject.SetActive(false);
        // The particles would have died within these 30 frames and raised the event, but
        // deactivation has already cleared them, so the count stays at 1.
        host.Step(30);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_pooled_effect_hands_itself_back_from_its_stopped_event()
    {
        using var host = new TestHost();
        var original = new GameObject("Confetti");
        // Switched off before the emitter is added, so the template does not play as an effect
        // itself; the spawned copies do.
        original.SetActive(false);
        var e = original.AddComponent<ParticleEmitter>();
        e.Duration = 0.1f;
        e.Lifetime = new FloatRange(0.2f);
        e.PlayOnAwake = true;
        e.SetBurst(0, new ParticleBurst(0f, 8));
        original.AddComponent<ReleaseWhenStopped>();

        var first = PoolManager.Spawn(original, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var second = PoolManager.Spawn(original, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        host.Step(1);
        Assert.Equal(8, first.GetComponent<ParticleEmitter>()!.ParticleCount);
        // 21 frames are 0.35 s, past the 0.1 s cycle and the 0.2 s lifetime, so both copies have
        // stopped and released themselves.
        host.Step(20);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        var pool = PoolManager.Current.GetPool(original);
        Assert.Equal(2, pool.CountInactive);

        var again = PoolManager.Spawn(original, Vector3.Zero, Quaternion.Identity);
        Assert.True(ReferenceEquals(again, second) || ReferenceEquals(again, first));
        // Created still at 2 proves that the third spawn reused an object.
        Assert.Equal(2, pool.Created);
        host.Step(1);
        Assert.Equal(8, again.GetComponent<ParticleEmitter>()!.ParticleCount); // played again on activation
    }

    sealed class ReleaseWhenStopped : Behaviour
    {
        /// <summary>
        /// The handler belongs to the instance and stays on through its reuses. If it were added
        /// again at each activation, the handlers would pile up and one stop would release the
        /// object several times.
        /// </summary>
        public override void Awake() => GetComponent<ParticleEmitter>()!.Stopped += e => PoolManager.Release(e.GameObject);
    }
}
