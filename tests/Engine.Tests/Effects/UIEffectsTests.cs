using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Effects;

public class UIEffectsTests
{
    [Fact]
    public void Each_particle_that_reaches_the_counter_raises_one_arrival()
    {
        using var ui = new UIFixture();
        var counter = ui.Add<Image>("Counter", new Vector2(300f, 800f), new Vector2(120f, 60f));
        var emitter = ui.Add<UIParticleEmitter>("Coins", new Vector2(-200f, -300f), new Vector2(10f, 10f));
        emitter.Target = counter.RectTransform;
        emitter.Lifetime = new FloatRange(0.5f, 0.8f);
        emitter.Duration = 0.2f;
        int arrivals = 0;
        int stopped = 0;
        emitter.ParticleArrived += () => arrivals++;
        emitter.Stopped += _ => stopped++;

        // as the sats counter does it: burst 0 at time 0 to n particles, then play
        emitter.SetBurst(0, new ParticleBurst(0f, 12));
        emitter.Play();
        Time.TimeScale = 0f; // rewards fly while the game is paused
        ui.Step(1);
        Assert.Equal(12, emitter.ParticleCount);
        ui.Step(20);
        Assert.Equal(0, arrivals);

        // on the way, the particles close in on the counter's centre (in the emitter's space: 500, 1100)
        var aim = new Vector2(500f, 1100f);
        ui.Step(15);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(Vector2.Distance(p.Position, aim) < Vector2.Distance(Vector2.Zero, aim)));
        Assert.True(ui.Canvas.DrawList.CountOf(UIDrawKind.Quad) >= emitter.ParticleCount);

        ui.Step(20);
        Assert.Equal(12, arrivals);
        Assert.Equal(1, stopped);
        Assert.Equal(0, emitter.ParticleCount);

        // a second burst while nothing runs counts again; a cleared one never arrives
        emitter.SetBurst(0, new ParticleBurst(0f, 3));
        emitter.Play();
        ui.Step(70);
        Assert.Equal(15, arrivals);
        emitter.Play();
        ui.Step(2);
        emitter.Clear();
        ui.Step(70);
        Assert.Equal(15, arrivals);
    }

    [Fact]
    public void A_coin_image_flies_to_the_counter_on_real_time_and_fades()
    {
        using var ui = new UIFixture();
        var coin = ui.Add<Image>("Coin", new Vector2(-300f, -500f), new Vector2(64f, 64f));
        var counter = ui.Add<Image>("Counter", new Vector2(350f, 850f), new Vector2(200f, 80f));
        var group = coin.GameObject.AddComponent<CanvasGroup>();
        int landed = 0;
        Time.TimeScale = 0f;
        UITweens.AnchoredPosition(coin.RectTransform, counter.RectTransform.AnchoredPosition, 0.7f)
            .SetEase(Ease.InOutQuad).SetUnscaledTime().OnComplete(() => landed++);
        UITweens.Alpha(group, 0f, 0.7f).SetUnscaledTime();
        UITweens.Color(counter, Color.Yellow, 0.5f);

        ui.Step(21); // 0.35 s: half way in time, and half way in place for an in-out ease
        Assert.Equal(new Vector2(25f, 175f), coin.RectTransform.AnchoredPosition, new Vec2Close(1f));
        ui.Step(21);
        Assert.Equal(new Vector2(350f, 850f), coin.RectTransform.AnchoredPosition);
        Assert.Equal(1, landed);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(Color.White, counter.Color); // a scaled tween waits at time scale 0
        Time.TimeScale = 1f;
        ui.Step(30);
        Assert.Equal(Color.Yellow, counter.Color);
    }

    sealed class Vec2Close(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
