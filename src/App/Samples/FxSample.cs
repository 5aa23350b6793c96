using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>
/// The effects at a glance: a lamp whose light switches with day and night, a sun, an outlined
/// crate, a reverse-path line on the ground, an exhaust and a burst, tweens (bobbing, spinning,
/// punching), a video panel and a sound. A click anywhere bursts, plays a sound, punches the crate,
/// flies coins to the counter and switches the light; without clicks it does so on its own every
/// two seconds, so a screenshot shows it all.
/// </summary>
sealed class FxSample : Sample
{
    public override void Build()
    {
        AddCamera(new Vector3(0f, 7f, -9f), new Vector3(0f, 0.5f, 3f), 55f);
        new GameObject("Ears").AddComponent<AudioListener>();

        var sunObject = new GameObject("Sun");
        sunObject.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.9f);

        AddPrimitive("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 5f), new Vector3(30f, 1f, 30f), Hex("#4F7F45"));
        AddPrimitive("Lot", PrimitiveMesh.Box, new Vector3(0f, -0.04f, 5f), new Vector3(9f, 0.1f, 14f), Hex("#45484E"));

        // the lamp: a post, a glowing bulb and a warm point light
        AddPrimitive("Lamp post", PrimitiveMesh.Cylinder, new Vector3(-3f, 1.5f, 5f), new Vector3(0.15f, 3f, 0.15f), Hex("#2B2D31"));
        var bulb = AddPrimitive("Bulb", PrimitiveMesh.Sphere, new Vector3(-3f, 3.1f, 5f), new Vector3(0.45f), Hex("#FFE08A"));
        var lamp = new GameObject("Lamp light");
        lamp.Transform.Position = new Vector3(-3f, 2.6f, 5f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Color = new Color(1f, 0.8f, 0.45f);
        lampLight.Intensity = 3f;
        lampLight.Range = 8f;
        lampLight.Enabled = false;

        // an outlined crate that bobs and punches
        var crate = AddPrimitive("Crate", PrimitiveMesh.Box, new Vector3(2f, 0.6f, 4f), new Vector3(1.2f), Hex("#B5793B"));
        var outline = crate.AddComponent<Outline>();
        outline.Color = Hex("#FFD21F");
        outline.Width = 0.07f;
        Tweens.LocalMove(crate.Transform, new Vector3(2f, 1.3f, 4f), 0.9f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var spinner = AddPrimitive("Spinner", PrimitiveMesh.Cone, new Vector3(0.5f, 0.5f, 8f), new Vector3(0.7f, 1f, 0.7f), Hex("#F07820"));
        Tweens.LocalSpin(spinner.Transform, new Vector3(0f, 360f, 0f), 2f).SetEase(Ease.Linear).SetLoops(-1);
        var barrel = AddPrimitive("Barrel", PrimitiveMesh.Cylinder, new Vector3(-1.2f, 0.6f, 2.5f), new Vector3(0.8f, 1.2f, 0.8f), Hex("#2E8B57"));
        Tweens.Color(barrel.GetComponent<MeshRenderer>()!, Hex("#3F6FB5"), 1.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // the reverse path: a curve painted flat on the ground, fading out towards its end
        var path = new GameObject("Reverse path").AddComponent<LineRenderer>();
        path.Alignment = LineAlignment.Flat;
        path.StartWidth = 0.35f;
        path.EndWidth = 0.15f;
        path.StartColor = Hex("#FFFFFF").WithAlpha(0.9f);
        path.EndColor = Hex("#FFFFFF").WithAlpha(0.15f);
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (points.Length - 1f);
            points[i] = new Vector3(MathF.Sin(t * 2.2f) * 2.5f, 0.03f, 1f + t * 9f);
        }
        path.SetPositions(points);

        // a steady exhaust and the burst a click sets off
        var exhaust = new GameObject("Exhaust");
        exhaust.Transform.Position = new Vector3(-1.2f, 1.3f, 2.5f);
        exhaust.Transform.EulerAngles = new Vector3(-80f, 0f, 0f);
        var smoke = exhaust.AddComponent<ParticleEmitter>();
        smoke.Looping = true;
        smoke.RateOverTime = 40f;
        smoke.Lifetime = new FloatRange(1.2f, 1.8f);
        smoke.Speed = new FloatRange(0.8f, 1.4f);
        smoke.Size = new FloatRange(0.25f, 0.4f);
        smoke.SizeAtEnd = 2.5f;
        smoke.ConeAngle = 12f;
        smoke.Space = SimulationSpace.World;
        smoke.StartColor = new Color(0.75f, 0.75f, 0.78f);
        smoke.ColorOverLife = ColorGradient.FadeOut(new Color(1f, 1f, 1f, 0.6f));
        smoke.PlayOnAwake = true;
        smoke.Play();

        var burstObject = new GameObject("Burst");
        burstObject.Transform.Position = new Vector3(2f, 1f, 4f);
        var burst = burstObject.AddComponent<ParticleEmitter>();
        burst.Duration = 0.2f;
        burst.Shape = EmitterShape.Hemisphere;
        burst.SetBurst(0, new ParticleBurst(0f, 80));
        burst.Lifetime = new FloatRange(0.6f, 1.1f);
        burst.Speed = new FloatRange(3f, 6f);
        burst.Size = new FloatRange(0.12f, 0.22f);
        burst.SizeAtEnd = 0.3f;
        burst.GravityModifier = 0.9f;
        burst.Space = SimulationSpace.World;
        burst.ColorOverLife = new ColorGradient(new GradientKey(0f, Hex("#FFF2A0")), new GradientKey(0.5f, Hex("#FF9A2E")), new GradientKey(1f, Hex("#FF3B1F").WithAlpha(0f)));

        // a video panel: the stand-in player draws its placeholder frame into a render texture
        var screen = new GameObject("Video");
        var player = screen.AddComponent<VideoPlayer>();
        player.TargetTexture = new RenderTexture(320, 180, "Video panel");
        player.IsLooping = true;
        player.Clip = new VideoClip("Promo trailer", 6f);
        FxPanel.Video = player;

        var hud = new GameObject("HUD driver").AddComponent<FxHud>();
        var speaker = new GameObject("Speaker").AddComponent<AudioSource>();
        var director = new GameObject("Director").AddComponent<FxDirector>();
        director.Burst = burst;
        director.Crate = crate.Transform;
        director.Sun = sun;
        director.Lamp = lampLight;
        director.Bulb = bulb.GetComponent<MeshRenderer>();
        director.Speaker = speaker;
        director.Hud = hud;
        director.Coin = AudioClip.Load("sounds/coin");
        director.Click = AudioClip.Load("sounds/button_press");
    }

    public override void Configure(DesktopHost host) => host.AddRenderer(new FxPanel());
}
