using System.Numerics;
using static Game.Play.Scene.UIBuild;

namespace Game.Play.Scene;

/// <summary>
/// What the level's hits and wins look and sound like in the gameplay scene: the sound-effects
/// source with its clips, the engine's loop, the switches that mute the camera's listener after the
/// sound setting, a click on every interface button, the red hit flash round the screen's edges (tag
/// "HitEffect"), the sparks of a hit and the confetti at the end of a won level.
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
