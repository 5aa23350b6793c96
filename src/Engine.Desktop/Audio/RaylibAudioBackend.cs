using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib's audio device: one loaded sound per clip file and a
/// sound alias per voice, so a clip can sound several times at once. Without a device (Xvfb, CI, a
/// machine with no sound card) it says so once and stays silent; the engine's timing is unaffected.
/// </summary>
sealed class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    readonly HashSet<string> unplayable = new(StringComparer.Ordinal);
    readonly Dictionary<int, (Sound Alias, bool Loop, bool Paused)> voices = new();
    readonly List<int> restart = new();
    int next;
    bool disposed;

    public RaylibAudioBackend()
    {
        if (WhyNoDevice() is { } why)
        {
            EngineLog.Info($"Audio: {why}; sounds are silent.");
            return;
        }
        try
        {
            // raylib reports a missing device in several lines of its own; one of ours is enough
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            HasDevice = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            HasDevice = false;
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!HasDevice) EngineLog.Info("Audio: no audio device; sounds are silent.");
    }

    public bool HasDevice { get; }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server (a CI box, a container under Xvfb)
    /// is told apart before opening the device, which would otherwise fill the console with the
    /// sound library's complaints. Elsewhere the device itself answers.
    /// </summary>
    static string? WhyNoDevice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            bool card = Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            bool server = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
                          || (!string.IsNullOrEmpty(runtime)
                              && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
            return card || server ? null : "no sound card or sound server";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        if (!HasDevice || disposed) return id;
        if (!sounds.TryGetValue(clip.Path, out var sound))
        {
            if (unplayable.Contains(clip.Path)) return id;
            sound = Raylib.LoadSound(clip.Path);
            if (!Raylib.IsSoundValid(sound))
            {
                unplayable.Add(clip.Path);
                EngineLog.Warning($"Audio: '{clip.Name}' could not be loaded by the sound device; it stays silent.");
                return id;
            }
            sounds[clip.Path] = sound;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        voices[id] = (alias, loop, false);
        return id;
    }

    public void Set(int voice, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (paused) Raylib.PauseSound(v.Alias);
        else Raylib.ResumeSound(v.Alias);
        voices[voice] = v with { Paused = paused };
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Tick()
    {
        if (voices.Count == 0) return;
        foreach (var (id, v) in voices)
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) restart.Add(id);
        foreach (var id in restart) Raylib.PlaySound(voices[id].Alias);
        restart.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        if (HasDevice) Raylib.CloseAudioDevice();
    }
}
