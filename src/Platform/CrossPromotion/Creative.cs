using StbImageSharp;

namespace Platform.CrossPromotion;

/// <summary>What a web view found at a page's creative address: a decoded picture or a video with its length.</summary>
public sealed class Creative
{
    Creative(string path, Texture? picture, VideoClip? video)
    {
        Path = path;
        Picture = picture;
        Video = video;
    }

    public string Path { get; }

    public Texture? Picture { get; }

    public VideoClip? Video { get; }

    /// <summary>The file as a picture (PNG or JPEG, decoded) or a video (MP4 by its name or its header); none, with the reason, otherwise.</summary>
    public static Creative? Load(string? path, string name, out string problem)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            problem = "no creative at '" + path + "'";
            return null;
        }
        byte[] head = new byte[12];
        try
        {
            using (var stream = File.OpenRead(path))
                _ = stream.Read(head, 0, head.Length);
            if (IsPicture(head))
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
                problem = "";
                return new Creative(path, Texture.FromPixels(image.Width, image.Height, image.Data, name), null);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports data it cannot read with plain exceptions of several kinds
            problem = "the picture '" + path + "' does not decode (" + e.Message + ")";
            return null;
        }
        if (IsVideo(path, head))
        {
            var clip = VideoClip.FromUrl(path);
            problem = "";
            return new Creative(path, null, new VideoClip(name, clip.Length, path));
        }
        problem = "the creative '" + path + "' is neither a PNG or JPEG picture nor an MP4 video";
        return null;
    }

    static bool IsPicture(ReadOnlySpan<byte> head) =>
        head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47]) || head.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    static bool IsVideo(string path, ReadOnlySpan<byte> head) =>
        path.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".mov", StringComparison.OrdinalIgnoreCase)
        || (head.Length >= 8 && head[4] == (byte)'f' && head[5] == (byte)'t' && head[6] == (byte)'y' && head[7] == (byte)'p');
}
