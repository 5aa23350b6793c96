namespace Engine.Audio;

/// <summary>
/// Keeps every sound's clock (real time times pitch; the game's time scale does not slow sound),
/// ends voices at the end of their clip, and tells the backend how loud each is: the source's volume,
/// the master volume, zero while muted or while no audio listener is enabled. The backend comes from
/// <see cref="BackendFactory"/> (the desktop host sets it); without one everything plays silently.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    const int PreparedVoices = 32;
    readonly List<AudioVoice> voices = new(PreparedVoices);
    readonly Stack<AudioVoice> spare = new(PreparedVoices);
    IAudioBackend? backend;

    // voices for a level's sounds are made with the system, so a first sound in play makes none
    public AudioSystem()
    {
        for (int i = 0; i < PreparedVoices; i++) spare.Push(new AudioVoice());
    }
    bool warnedNoListener;

    /// <summary>Makes the backend of each new world; none gives the silent one.</summary>
    public static Func<IAudioBackend>? BackendFactory { get; set; }

    public static AudioSystem Current => World.Current.GetSystem<AudioSystem>();

    public override int Order => 120;

    /// <summary>The global switch: nothing is heard while on.</summary>
    public bool Muted { get; set; }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The enabled listeners; sound is heard while there is at least one.</summary>
    public CompactingList<AudioListener> Listeners { get; } = new();

    public IAudioBackend Backend
    {
        get
        {
            if (backend is null)
            {
                try { backend = BackendFactory?.Invoke(); }
                catch (Exception e) { EngineLog.Error($"Audio backend failed to start: {e.Message}"); }
                backend ??= new SilentAudioBackend();
            }
            return backend;
        }
    }

    /// <summary>Replaces the backend; sounds now playing go on, silently, until they end.</summary>
    public void UseBackend(IAudioBackend replacement)
    {
        var old = backend;
        backend = replacement;
        foreach (var v in voices) v.Handle = -1;
        old?.Dispose();
    }

    /// <summary>True while sound reaches the player: not muted and some listener is enabled.</summary>
    public bool IsHeard
    {
        get
        {
            if (Muted) return false;
            for (int i = 0; i < Listeners.Count; i++) if (Listeners[i] is not null) return true;
            return false;
        }
    }

    public int PlayingVoices => voices.Count;

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Paused = false;
        v.Position = 0;
        v.Alive = true;
        float volume = VolumeOf(v);
        float pitch = source.Pitch;
        v.SentVolume = volume;
        v.SentPitch = pitch;
        if (!IsHeard && !Muted && !warnedNoListener && Listeners.Count == 0)
        {
            warnedNoListener = true;
            EngineLog.Warning("Audio: no audio listener is enabled, so sounds are not heard.");
        }
        try { v.Handle = Backend.Start(clip, volume, pitch, loop); }
        catch (Exception e)
        {
            EngineLog.Error($"Audio: '{clip.Name}' could not start: {e.Message}");
            v.Handle = -1;
        }
        voices.Add(v);
        return v;
    }

    internal void End(AudioVoice v)
    {
        if (!v.Alive) return;
        v.Alive = false;
        if (v.Handle >= 0)
        {
            try { backend?.Stop(v.Handle); }
            catch (Exception e) { EngineLog.Error($"Audio: stopping '{v.Clip.Name}' failed: {e.Message}"); }
        }
        v.Handle = -1;
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (!v.Alive || v.Paused == paused) return;
        v.Paused = paused;
        if (v.Handle >= 0) backend?.SetPaused(v.Handle, paused);
    }

    float VolumeOf(AudioVoice v)
    {
        var s = v.Source;
        if (s is null || s.Mute || !IsHeard) return 0f;
        return Math.Clamp(s.Volume * v.VolumeScale * MasterVolume, 0f, 1f);
    }

    public override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        int write = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Alive && (v.Source is null || v.Source.IsDestroyed)) End(v);
            if (v.Alive && !v.Paused)
            {
                float pitch = v.Source!.Pitch;
                v.Position += dt * pitch;
                double length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (v.Loop && length > 0) v.Position %= length;
                    else End(v);
                }
                if (v.Alive)
                {
                    float volume = VolumeOf(v);
                    if (v.Handle >= 0 && (volume != v.SentVolume || pitch != v.SentPitch))
                    {
                        v.SentVolume = volume;
                        v.SentPitch = pitch;
                        backend?.Set(v.Handle, volume, pitch);
                    }
                }
            }
            if (v.Alive) voices[write++] = v;
            else
            {
                v.Source?.VoiceEnded(v);
                v.Source = null;
                spare.Push(v);
            }
        }
        voices.RemoveRange(write, voices.Count - write);
        Listeners.Compact();
        backend?.Tick();
    }

    public override void Shutdown()
    {
        foreach (var v in voices) End(v);
        voices.Clear();
        backend?.Dispose();
        backend = null;
    }
}
