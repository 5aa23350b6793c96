using System.Globalization;
using System.Numerics;

namespace Game.Play.Lighting;

/// <summary>
/// Day or night for the level: the stored flag picks the sun's colour and direction, the light
/// every surface gets and the sky. The flag flips each time the level number wraps round the level
/// set; the new look shows at the next level load.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public const string IsNightKey = "scene.isNight";

    public Light? dirLight;
    public Color nightcolor = new(0.36f, 0.42f, 0.62f);
    public Color daycolor = new(1f, 1f, 0.97f);
    public Vector3 nightRotation = new(38f, -28f, 0f);
    public Vector3 dayRotation = new(56.9f, 32.5f, 0f);
    // beyond the sun, so a night level reads as night: the shadows' light and the sky
    public Color dayAmbient = new(0.42f, 0.43f, 0.46f);
    public Color nightAmbient = new(0.1f, 0.12f, 0.2f);
    public Camera? sky;
    public Color daySky = new(0.45f, 0.72f, 0.92f);
    public Color nightSky = new(0.03f, 0.05f, 0.12f);

    public static bool isNight
    {
        get => Settings.GetInt(IsNightKey, 0) == 1;
        set => Settings.SetInt(IsNightKey, value ? 1 : 0);
    }

    public override void Start()
    {
        bool night = isNight;
        var sun = dirLight.OrNull();
        if (sun is not null)
        {
            sun.Color = night ? nightcolor : daycolor;
            sun.Transform.Rotation = MathX.Euler(night ? nightRotation : dayRotation);
        }
        EffectsRegistry.Current.Ambient = night ? nightAmbient : dayAmbient;
        if (sky.IsAlive()) sky.Background = night ? nightSky : daySky;
        isNight = night;
        LevelManager.onProgressLevel += OnlevelFinish;
    }

    public void OnlevelFinish()
    {
        int index = LevelManager.instance.OrNull()?.GetLoopedIndex() ?? -1;
        EngineLog.Debug("light level: " + index.ToString(CultureInfo.InvariantCulture), this);
        if (index == 0) isNight = !isNight;
    }

    public override void OnDestroy() => LevelManager.onProgressLevel -= OnlevelFinish;
}
