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
        var sparks = new GameObject("PlayerHitParticles").AddComponent<ParticleEmitter>();
        sparks.Duration = 0.15f;
        sparks.RateOverTime = 160f;
        sparks.Lifetime = new FloatRange(0.3f, 0.6f);
        sparks.Speed = new FloatRange(3f, 6f);
        sparks.Size = new FloatRange(0.15f, 0.3f);
        sparks.StartColor = new Color(1f, 0.75f, 0.2f);
        sparks.GravityModifier = 1f;
        sparks.Shape = EmitterShape.Sphere;
        sparks.Space = SimulationSpace.World;
        fx.playerHit = sparks;

        // the confetti rains in front of the camera wherever it ends up
        var confetti = new GameObject("LevelEndConfetti", camera.Transform).AddComponent<ParticleEmitter>();
        confetti.Transform.LocalPosition = new Vector3(0f, 4f, 10f);
        confetti.Duration = 1.5f;
        confetti.RateOverTime = 90f;
        confetti.Lifetime = new FloatRange(1.5f, 2.5f);
        confetti.Speed = new FloatRange(2f, 5f);
        confetti.Size = new FloatRange(0.2f, 0.35f);
        confetti.StartColor = new Color(1f, 0.85f, 0.2f);
        confetti.GravityModifier = 0.4f;
        confetti.Shape = EmitterShape.Sphere;
        confetti.ShapeRadius = 4f;
        confetti.Space = SimulationSpace.World;
        fx.confettiOnLevelEnd = confetti;

        // a quick upward puff of white where a new vehicle appears
        var respawn = new GameObject("RespawnParticles").AddComponent<ParticleEmitter>();
        respawn.Duration = 0.4f;
        respawn.RateOverTime = 120f;
        respawn.Lifetime = new FloatRange(0.5f, 0.9f);
        respawn.Speed = new FloatRange(2f, 4f);
        respawn.Size = new FloatRange(0.4f, 0.8f);
        respawn.StartColor = new Color(0.95f, 0.95f, 1f);
        respawn.GravityModifier = -0.3f;
        respawn.Shape = EmitterShape.Sphere;
        respawn.ShapeRadius = 2f;
        respawn.Space = SimulationSpace.World;
        fx.respawnParticles = respawn;

        var burst = new GameObject("Confetti").AddComponent<ParticleEmitter>();
        burst.Duration = 0.5f;
        burst.RateOverTime = 100f;
        burst.Lifetime = new FloatRange(0.8f, 1.4f);
        burst.Speed = new FloatRange(3f, 5f);
        burst.Size = new FloatRange(0.15f, 0.3f);
        burst.StartColor = new Color(0.3f, 0.85f, 1f);
        burst.GravityModifier = 0.6f;
        burst.Shape = EmitterShape.Sphere;
        burst.Space = SimulationSpace.World;
        fx.confetti = burst;

        CoinFlights(canvas, fx);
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
