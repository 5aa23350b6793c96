using System.Numerics;

namespace App.Samples;

/// <summary>Runs the effects sample: on a click, or every two seconds without one, sets everything off.</summary>
sealed class FxDirector : Behaviour
{
    public ParticleEmitter? Burst;
    public Transform? Crate;
    public Light? Sun;
    public Light? Lamp;
    public MeshRenderer? Bulb;
    public AudioSource? Speaker;
    public AudioClip? Coin;
    public AudioClip? Click;
    public FxHud? Hud;
    float untilNext = 0.3f;
    bool night;

    public override void Update()
    {
        untilNext -= Time.DeltaTime;
        if (Input.GetMouseButtonDown(0))
        {
            Speaker?.PlayOneShot(Click);
            Fire();
        }
        else if (untilNext <= 0f) Fire();
    }

    void Fire()
    {
        untilNext = 2f;
        Burst?.Play();
        if (Crate is not null) Tweens.PunchScale(Crate, new Vector3(0.25f), 0.8f);
        Speaker?.PlayOneShot(Coin);
        if (Crate is not null) Hud?.Reward(Crate.Position + new Vector3(0f, 0.8f, 0f), 8);

        // day and night: the sun dims and the lamp comes on at night
        night = !night;
        if (Sun is not null)
        {
            Tweens.Intensity(Sun, night ? 0.35f : 1f, 0.6f).SetEase(Ease.InOutQuad);
            Sun.Color = night ? new Color(0.55f, 0.62f, 1f) : new Color(1f, 0.97f, 0.9f);
        }
        if (Lamp is not null) Lamp.Enabled = night;
        if (Bulb is not null) Bulb.Emissive = night;
        EffectsRegistry.Current.Ambient = night ? new Color(0.2f, 0.22f, 0.3f) : new Color(0.42f, 0.43f, 0.46f);
    }
}
