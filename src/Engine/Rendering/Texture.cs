using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// An image for the UI and effects: PNG data or raw RGBA pixels with its size. The engine only reads
/// the size; the desktop host decodes and uploads it, and uploads again when <see cref="Version"/> moves.
/// </summary>
public sealed class Texture
{
    static int nextId;

    Texture(int width, int height)
    {
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per texture, for hosts that cache uploaded copies.</summary>
    public int Id { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; } = "";

    /// <summary>Encoded PNG bytes, or none for a pixel texture.</summary>
    public byte[]? Png { get; private set; }

    /// <summary>RGBA bytes, row by row from the top, or none for a PNG texture.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Changes whenever the image data is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) filtering; off gives crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>A texture from PNG bytes; none (with a log line) when the bytes are not a PNG.</summary>
    public static Texture? FromPng(byte[] png, string name = "")
    {
        if (!TryReadPngSize(png, out int w, out int h))
        {
            EngineLog.Warning($"Image '{name}' is not a PNG file ({png?.Length ?? 0} bytes); nothing is shown.");
            return null;
        }
        return new Texture(w, h) { Png = png, Name = name };
    }

    /// <summary>A texture of raw RGBA pixels (4 bytes each, rows from the top).</summary>
    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"Pixel data for a {width}x{height} texture needs {width * height * 4} bytes, got {rgba.Length}.");
        return new Texture(width, height) { Pixels = rgba, Name = name };
    }

    /// <summary>Loads a PNG under assets by path without extension ("ui/coin"); none when missing.</summary>
    public static Texture? Load(string resourcePath)
    {
        var bytes = Resources.LoadBytes(resourcePath);
        return bytes is null ? null : FromPng(bytes, resourcePath);
    }

    /// <summary>Replaces the image with new PNG bytes (a captcha picture arriving); false when they are not a PNG.</summary>
    public bool LoadImage(byte[] png)
    {
        if (!TryReadPngSize(png, out int w, out int h))
        {
            EngineLog.Warning($"Image data for '{Name}' is not a PNG file; the texture keeps its old picture.");
            return false;
        }
        Width = w; Height = h; Png = png; Pixels = null; Version++;
        return true;
    }

    /// <summary>Replaces the pixels of a pixel texture of the same size.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length < Width * Height * 4) throw new ArgumentException("Pixel data is smaller than the texture.");
        Pixels = rgba; Png = null; Version++;
    }

    /// <summary>The picture as PNG bytes (a pixel texture is encoded).</summary>
    public byte[] EncodeToPNG() => Png ?? PngEncoder.Encode(Width, Height, Pixels!);

    /// <summary>Reads width and height from the PNG signature and IHDR chunk.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 24 || !data[..8].SequenceEqual(signature)) return false;
        if (data[12] != (byte)'I' || data[13] != (byte)'H' || data[14] != (byte)'D' || data[15] != (byte)'R') return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        if (w == 0 || h == 0 || w > 16384 || h > 16384) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
