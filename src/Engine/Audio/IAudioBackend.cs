namespace Engine.Audio;

/// <summary>
/// What plays sound on a host. The engine decides what plays, for how long and how loud; a backend
/// only makes it audible. Voice handles are the backend's own; -1 means it could not start one.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no sound device (everything is silent).</summary>
    bool HasDevice { get; }

    int Start(AudioClip clip, float volume, float pitch, bool loop);
    void Set(int voice, float volume, float pitch);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);

    /// <summary>Once per frame (restarts looping sounds, frees finished voices).</summary>
    void Tick();
}
