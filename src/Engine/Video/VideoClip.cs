namespace Engine.Video;

/// <summary>
/// A video as far as this build needs it: a name and a length. The desktop host cannot decode MP4,
/// so a player shows a placeholder frame for the clip's length; the length is read from the file's
/// header when there is one.
/// </summary>
public sealed class VideoClip
{
    /// <summary>Length used when a file gives none (unreadable, not MP4, or not on this machine).</summary>
    public const float DefaultLength = 10f;

    public VideoClip(string name, float length, string? path = null)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : DefaultLength;
        Path = path;
    }

    public string Name { get; }
    public float Length { get; }
    public string? Path { get; }

    /// <summary>A clip for a file path or a file:// address; other addresses get the default length.</summary>
    public static VideoClip FromUrl(string url)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(url.Split('?', '#')[0]);
        if (string.IsNullOrEmpty(name)) name = "video";
        string? path = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) path = uri.LocalPath;
        else if (!url.Contains("://", StringComparison.Ordinal)) path = url;

        if (path is not null && File.Exists(path))
        {
            try
            {
                using var stream = File.OpenRead(path);
                if (Mp4Header.TryReadDuration(stream, out var seconds)) return new VideoClip(name, (float)seconds, path);
                EngineLog.Warning($"Video '{name}': no MP4 length found; playing {DefaultLength} s.");
            }
            catch (IOException e) { EngineLog.Warning($"Video '{name}' could not be read ({e.Message}); playing {DefaultLength} s."); }
            catch (UnauthorizedAccessException e) { EngineLog.Warning($"Video '{name}' could not be read ({e.Message}); playing {DefaultLength} s."); }
        }
        return new VideoClip(name, DefaultLength, path);
    }

    public override string ToString() => $"{Name} ({Length:0.0} s)";
}
