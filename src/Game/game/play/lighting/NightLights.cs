namespace Game.Play.Lighting;

/// <summary>A level's lamps: lit at night, dark by day, as the flag stood when the level started.</summary>
public sealed class NightLights : Behaviour
{
    public List<Light> lights = new();

    public override void Start()
    {
        bool night = SceneLighting.isNight;
        foreach (var light in lights)
            if (light.IsAlive()) light.Enabled = night;
    }
}
