namespace Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> plays its own clip from the start (restarting it), <see cref="PlayOneShot"/>
/// layers a clip over whatever plays, <see cref="Stop"/> silences both. <see cref="IsPlaying"/> follows the
/// clip's length (times pitch) in real time, so it reads the same whether a sound device exists or not.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [NonSerializedField] AudioVoice? main;
    [NonSerializedField] readonly List<AudioVoice> shots = new(4);
    [NonSerializedField] bool paused;
    float volume = 1f;
    float pitch = 1f;
    string? clipPath;

    public AudioClip? Clip { get; set; }

    /// <summary>A packaged sound by resource path ("sounds/hit"), for data; sets <see cref="Clip"/>.</summary>
    public string? ClipPath
    {
        get => clipPath;
        set
        {
            clipPath = value;
            Clip = string.IsNullOrEmpty(value) ? null : AudioClip.Load(value);
        }
    }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed (and so pitch), 0.1 to 3.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 3f) : 1f; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip or a one-shot is sounding (a paused clip is not).</summary>
    public bool IsPlaying => (main is { Alive: true } && !paused) || shots.Count > 0;

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time => main is { Alive: true } ? (float)main.Position : 0f;

    public void Play()
    {
        if (!CanPlay()) return;
        if (Clip is null)
        {
            EngineLog.Warning("Sound not played: the source has no clip.", this);
            return;
        }
        var system = AudioSystem.Current;
        if (main is not null) system.End(main);
        paused = false;
        main = system.Start(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays a clip once over what is playing; it is not stopped by a later Play.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay()) return;
        if (clip is null)
        {
            EngineLog.Warning("Sound not played: no clip given.", this);
            return;
        }
        shots.Add(AudioSystem.Current.Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), loop: false, oneShot: true));
    }

    public void Stop()
    {
        if (!World.IsRunning) return;
        var system = AudioSystem.Current;
        if (main is not null) { system.End(main); main = null; }
        foreach (var s in shots) system.End(s);
        shots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (main is null || paused) return;
        paused = true;
        AudioSystem.Current.SetPaused(main, true);
    }

    public void UnPause()
    {
        if (main is null || !paused) return;
        paused = false;
        AudioSystem.Current.SetPaused(main, false);
    }

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    public override void OnDisable() => Stop();

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(main, v)) { main = null; paused = false; }
        else shots.Remove(v);
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning("Sound not played: the source is inactive.", this);
        return false;
    }
}
