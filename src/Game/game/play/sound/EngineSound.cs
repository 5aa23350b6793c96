namespace Game.Play.Sound;

/// <summary>
/// The player's engine: a loop on its own source (so it never holds back the effects' source) that
/// runs while a level is in play and the engine runs, its pitch and loudness rising with the speed.
/// </summary>
public sealed class EngineSound : Behaviour
{
    public AudioSource? source;
    public float idlePitch = 0.8f;
    public float topPitch = 1.6f;
    public float idleVolume = 0.25f;
    public float topVolume = 0.5f;

    public override void Update()
    {
        var s = source.OrNull();
        if (s is null) return;
        var vehicle = PlayerVehicle.Current;
        bool running = TruckEvents.InPlay && vehicle is { EngineRunning: true };
        if (!running)
        {
            if (s.IsPlaying) s.Stop();
            return;
        }
        float share = Math.Clamp(vehicle!.Speed / MathF.Max(vehicle.MaxSpeed, 1f), 0f, 1f);
        s.Pitch = idlePitch + (topPitch - idlePitch) * share;
        s.Volume = idleVolume + (topVolume - idleVolume) * share;
        if (!s.IsPlaying)
        {
            s.Loop = true;
            s.Play();
        }
    }
}
