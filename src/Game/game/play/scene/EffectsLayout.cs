using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Play.Scene;

/// <summary>
/// What the level's hits and wins look and sound like in the gameplay scene: the sound-effects
/// source with its clips, the engine's loop, the switches that mute the camera's listener after the
/// sound setting, a click on every interface button, the red hit flash round the screen's edges (tag
/// "HitEffect"), the sparks of a hit, the confetti at the end of a won level, a burst where a new
/// vehicle is put in place, the sun with the day or night look, and the places the level-end coins
/// fly from and to.
/// </summary>
public static class EffectsLayout
{
    public const string HitEffectTag = "HitEffect";

    /// <summary>Width of the hit flash's glow in canvas units (the canvas is 1080 wide), and its opacity at the very edge.</summary>
    public const int GlowWidth = 120;
    public const float GlowEdgeAlpha = 0.65f;

    public static void Build(Transform canvas, Camera camera)
    {
        var ears = camera.GameObject.AddComponent<AudioListener>();
        // the sound setting mutes the level through its listener, from the first frame and at each switch
        camera.GameObject.AddComponent<SoundControl>().listener = ears;

        var sfxObject = new GameObject(nameof(SFXManager));
        sfxObject.AddComponent<AudioManager>().listeners.Add(ears);
        var source = sfxObject.AddComponent<AudioSource>();
        var sfx = sfxObject.AddComponent<SFXManager>();
        sfx.audioSource = source;
        sfx.hitAudio = AudioClip.Load("sounds/hit");
        sfx.gearUpDownAudio = AudioClip.Load("sounds/gear_shift");
        sfx.levelWinAudio = AudioClip.Load("sounds/level_win");
        sfx.levelFailAudio = AudioClip.Load("sounds/level_fail");
        sfx.coinCollectionEffect = AudioClip.Load("sounds/coin");
        sfx.buttonPressAudio = AudioClip.Load("sounds/button_press");
        sfx.countdownAudio = AudioClip.Load("sounds/countdown_beep");

        var engine = new GameObject(nameof(EngineSound), sfxObject.Transform);
        var engineSource = engine.AddComponent<AudioSource>();
        engineSource.Clip = AudioClip.Load("sounds/engine_loop");
        engine.AddComponent<EngineSound>().source = engineSource;

        // the gear buttons sound their shift instead
        foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.GetComponentInParent<DashboardGearControl>(includeInactive: true) is null)
                button.OnClick.AddListener(sfx.PlayButtonClickAudio);

        // a red glow round the screen's edges, clear in the middle, so what was hit stays in sight
        var flash = Panel("HitFlash", canvas, new Color(0.9f, 0.1f, 0.1f, 0f));
        flash.Sprite = EdgeGlow();
        flash.ImageType = Engine.UI.Image.Type.Sliced;
        flash.RaycastTarget = false;
        flash.GameObject.Tag = HitEffectTag;
        flash.GameObject.AddComponent<Fade>().img = flash;

        Sun(camera);

        var fx = FXManager.instance;
        if (fx is null) return;
        fx.playerHit = Burst("PlayerHitParticles", null, 0.15f, 160f, new(0.3f, 0.6f), new(3f, 6f), new(0.15f, 0.3f), new Color(1f, 0.75f, 0.2f), 1f, 0f);

        // the confetti rains in front of the camera wherever it ends up
        var confetti = Burst("LevelEndConfetti", camera.Transform, 1.5f, 90f, new(1.5f, 2.5f), new(2f, 5f), new(0.2f, 0.35f), new Color(1f, 0.85f, 0.2f), 0.4f, 4f);
        confetti.Transform.LocalPosition = new Vector3(0f, 4f, 10f);
        fx.confettiOnLevelEnd = confetti;

        // a quick upward puff of white where a new vehicle appears
        fx.respawnParticles = Burst("RespawnParticles", null, 0.4f, 120f, new(0.5f, 0.9f), new(2f, 4f), new(0.4f, 0.8f), new Color(0.95f, 0.95f, 1f), -0.3f, 2f);

        fx.confetti = Burst("Confetti", null, 0.5f, 100f, new(0.8f, 1.4f), new(3f, 5f), new(0.15f, 0.3f), new Color(0.3f, 0.85f, 1f), 0.6f, 0f);

        CoinFlights(canvas, fx);
    }

    /// <summary>A one-off spray from a sphere in world space, the shape of every effect of the level.</summary>
    static ParticleEmitter Burst(string name, Transform? parent, float duration, float rate, FloatRange lifetime, FloatRange speed,
        FloatRange size, Color color, float gravity, float radius)
    {
        var e = new GameObject(name, parent).AddComponent<ParticleEmitter>();
        e.Duration = duration;
        e.RateOverTime = rate;
        e.Lifetime = lifetime;
        e.Speed = speed;
        e.Size = size;
        e.StartColor = color;
        e.GravityModifier = gravity;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = radius;
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>The sun over every level, by day or by night as the stored flag says.</summary>
    static void Sun(Camera camera)
    {
        var sun = new GameObject("Sun");
        sun.SetActive(false);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        var lighting = sun.AddComponent<SceneLighting>();
        lighting.dirLight = light;
        lighting.sky = camera;
        sun.SetActive(true);
    }

    /// <summary>
    /// Where the level-end coins fly: from the collect and triple buttons to the HUD's coin icon. The
    /// flights move images in one space, so these points sit side by side in it, each kept over its button or icon.
    /// </summary>
    static void CoinFlights(Transform canvas, FXManager fx)
    {
        var space = Fill("LevelEndCoinFlights", Fill("CoinFlights", canvas));
        var screen = UILevelComplete.instance;
        fx.uiLevelEndCoinPOsition = UIPointAnchor.Create("FromCollect", space, screen.OrNull()?.Skip_Button);
        fx.uiRewardCoinPosition = UIPointAnchor.Create("FromCollectX3", space, screen.OrNull()?.RV_Button as RectTransform);
        fx.levelEndCoinsTarget = UIPointAnchor.Create("ToCoins", space, fx.coinsTarget);
        // the collected reward is seen going into the coin amount (the button pays it; this only shows it)
        var collect = screen.OrNull()?.Skip_Button.OrNull()?.GetComponent<Button>();
        collect?.OnClick.AddListener(() =>
        {
            var from = fx.uiLevelEndCoinPOsition.OrNull();
            if (fx.IsAlive() && from is not null) fx.transferCoinFromEnemyToCanvas(from);
        });
    }

    /// <summary>A white square whose borders fade in towards the edge; sliced, the glow keeps its width on any screen.</summary>
    static Sprite EdgeGlow()
    {
        const int size = GlowWidth * 2 + 16;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                float k = MathF.Max(0f, 1f - d / GlowWidth);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(255f * GlowEdgeAlpha * k * k);
            }
        return Sprite.Create(Texture.FromPixels(size, size, rgba, "hit flash"), new Vector4(GlowWidth, GlowWidth, GlowWidth, GlowWidth));
    }
}
