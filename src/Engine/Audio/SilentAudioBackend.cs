namespace Engine.Audio;

/// <summary>The backend without a sound device (headless host, CI, a machine without audio): accepts everything, plays nothing, says so once.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // made with the backend: the first sound may come in play
    readonly string silentLine;
    bool told;
    int next;

    public SilentAudioBackend(string reason = "no audio device") => silentLine = $"Audio: {reason}; sounds are silent.";

    public bool HasDevice => false;

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!told)
        {
            told = true;
            EngineLog.Info(silentLine);
        }
        return ++next;
    }

    public void Set(int voice, float volume, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { }
    public void Tick() { }
    public void Dispose() { }
}
