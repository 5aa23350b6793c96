using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace AdServer;

/// <summary>
/// The creatives the server hands out, made up when the content folder has no file of that name:
/// banners as plain PNG pictures in the app's colour, the full-screen host pages, a 5 s MP4 header
/// and the banner container page.
/// </summary>
public static class Creatives
{
    public const double VideoSeconds = 5;

    /// <summary>The page every banner is shown in; the game puts the creative's file in place of the marker.</summary>
    public const string BannerContainerPage =
        "<!DOCTYPE html><html><head><meta name=\"viewport\" content=\"width=device-width\"><title>banner</title></head>"
        + "<body style=\"margin:0\"><img id=\"banner\" src=\"$asset_path_0$\" style=\"width:100%;height:100%\"></body></html>";

    /// <summary>A full-screen page holding the creative, the pause hook and the app's name as its title.</summary>
    public static string FullScreenPage(PromotedApp app) =>
        "<!DOCTYPE html><html><head><meta name=\"viewport\" content=\"width=device-width\"><title>" + app.Name + "</title></head>"
        + "<body style=\"margin:0;background:#000\"><video id=\"main_video\" src=\"$asset_path_0$\" autoplay playsinline style=\"width:100%\"></video>"
        + "<script>function pauseVideo(){document.getElementById('main_video').pause();}</script></body></html>";

    /// <summary>A solid picture in the app's colour with a lighter band, as PNG.</summary>
    public static byte[] Banner(PromotedApp app, int width, int height)
    {
        byte r = (byte)(app.Color >> 16), g = (byte)(app.Color >> 8), b = (byte)app.Color;
        var raw = new byte[height * (1 + width * 3)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + width * 3);
            bool band = y > height / 3 && y < height * 2 / 3;
            for (int x = 0; x < width; x++)
            {
                int at = row + 1 + x * 3;
                raw[at] = band ? Lighter(r) : r;
                raw[at + 1] = band ? Lighter(g) : g;
                raw[at + 2] = band ? Lighter(b) : b;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample
        header[9] = 2; // truecolour
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An MP4 file of the given length: its type and movie header, no frames.</summary>
    public static byte[] Video(double seconds = VideoSeconds)
    {
        const uint scale = 1000;
        var mvhd = new byte[8 + 100];
        BinaryPrimitives.WriteUInt32BigEndian(mvhd, (uint)mvhd.Length);
        Encoding.ASCII.GetBytes("mvhd").CopyTo(mvhd, 4);
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(8 + 12), scale);
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(8 + 16), (uint)(seconds * scale));
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(8 + 20), 0x00010000); // rate 1.0
        var moov = new byte[8 + mvhd.Length];
        BinaryPrimitives.WriteUInt32BigEndian(moov, (uint)moov.Length);
        Encoding.ASCII.GetBytes("moov").CopyTo(moov, 4);
        mvhd.CopyTo(moov, 8);
        var ftyp = new byte[20];
        BinaryPrimitives.WriteUInt32BigEndian(ftyp, 20);
        Encoding.ASCII.GetBytes("ftypisom").CopyTo(ftyp, 4);
        Encoding.ASCII.GetBytes("isom").CopyTo(ftyp, 16);
        return [.. ftyp, .. moov];
    }

    static byte Lighter(byte c) => (byte)(c + (255 - c) / 2);

    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        png.Write(four);
    }

    static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }

        return ~crc;
    }
}
