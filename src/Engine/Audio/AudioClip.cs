namespace Engine.Audio;

/// <summary>
/// A sound file (WAV or Ogg Vorbis) under assets/sounds or anywhere on disk: its path, format and
/// length. Playback belongs to the host's audio backend; the engine keeps time by the length, so
/// "is it still playing" is answered the same with or without a sound device.
/// </summary>
public sealed class AudioClip
{
    static readonly object Gate = new();
    static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    AudioClip(string name, string path, AudioClipInfo info)
    {
        Name = name;
        Path = path;
        Info = info;
    }

    public string Name { get; }
    public string Path { get; }
    public AudioClipInfo Info { get; }
    public float Length => (float)Info.Length;
    public int Channels => Info.Channels;
    public int SampleRate => Info.SampleRate;

    /// <summary>A packaged sound by resource path ("sounds/hit"); none, with a log line, when missing or unreadable.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        var file = Resources.Locate(resourcePath);
        if (file is null)
        {
            EngineLog.Warning($"Sound '{resourcePath}' not found under {Resources.Root}.");
            return null;
        }
        return FromFile(file);
    }

    /// <summary>A sound file by its path on disk (read once and kept).</summary>
    public static AudioClip? FromFile(string path)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineLog.Warning($"Sound path '{path}' is not usable: {e.Message}");
            return null;
        }
        lock (Gate)
            if (Cache.TryGetValue(full, out var cached)) return cached;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Sound '{full}' could not be read: {e.Message}");
            return null;
        }
        var name = System.IO.Path.GetFileNameWithoutExtension(full);
        if (!TryReadInfo(bytes, out var info, out var error))
        {
            EngineLog.Warning($"Sound '{name}' is not playable ({error}): {full}");
            return null;
        }
        var clip = new AudioClip(name, full, info);
        lock (Gate) Cache[full] = clip;
        return clip;
    }

    /// <summary>Reads a WAV or Ogg Vorbis header.</summary>
    public static bool TryReadInfo(ReadOnlySpan<byte> bytes, out AudioClipInfo info, out string error)
    {
        if (bytes.Length >= 4 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F')
            return WavHeader.TryRead(bytes, out info, out error);
        if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
            return OggVorbisHeader.TryRead(bytes, out info, out error);
        info = default;
        error = "neither WAV nor Ogg";
        return false;
    }

    /// <summary>Forgets the clips read so far (after files changed in tests).</summary>
    public static void ClearCache()
    {
        lock (Gate) Cache.Clear();
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
