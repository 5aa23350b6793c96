/*
 * Draws a string of digits as a greyscale picture and packs it into a PNG without an imaging
 * library. RewardsApi takes a phrase from NewPhrase, stores it on the account and passes it to
 * Png, which paints a pixel array and gives it to Encode. Encode compresses the rows and writes
 * them through Chunk, which closes each chunk with a Crc32. No state is kept between calls; the
 * randomness comes from the caller's Random.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace RewardsBackend;

/// <summary>A captcha picture: the phrase's digits drawn large on a speckled grey ground, as a PNG file.</summary>
public static class CaptchaImage
{
    // 3 x 5 dot glyphs of the digits, one row per string
    static readonly string[][] Glyphs =
    [
        ["###", "#.#", "#.#", "#.#", "###"], ["..#", "..#", "..#", "..#", "..#"], ["###", "..#", "###", "#..", "###"],
        ["###", "..#", "###", "..#", "###"], ["#.#", "#.#", "###", "..#", "..#"], ["###", "#..", "###", "..#", "###"],
        ["###", "#..", "###", "#.#", "###"], ["###", "..#", "..#", "..#", "..#"], ["###", "#.#", "###", "#.#", "###"],
        ["###", "#.#", "###", "..#", "###"],
    ];

    /// <summary>
    /// Both in pixels. A digit takes four dots, three drawn and one gap, so five digits give 16 * 2
    /// + 5 * 32 = 192 wide and 16 * 2 + 5 * 8 = 72 high.
    /// </summary>
    const int Dot = 8, Margin = 16;

    /// <summary>
    /// The upper bound is exclusive, and "D5" pads with zeros: 42 becomes "00042", so a phrase has
    /// five digits.
    /// </summary>
    public static string NewPhrase(Random random) => random.Next(0, 100000).ToString("D5", System.Globalization.CultureInfo.InvariantCulture);

    public static byte[] Png(string digits, Random random)
    {
        int width = Margin * 2 + digits.Length * 4 * Dot, height = Margin * 2 + 5 * Dot;
        var pixels = new byte[height, width];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) pixels[y, x] = (byte)(200 + random.Next(0, 56));
        for (int i = 0; i < digits.Length; i++)
        {
            // Works for '0' to '9' alone; another character indexes outside the table and throws.
            var glyph = Glyphs[digits[i] - '0'];
            int left = Margin + i * 4 * Dot, top = Margin + random.Next(-4, 5);
            for (int gy = 0; gy < 5; gy++)
                for (int gx = 0; gx < 3; gx++)
                    if (glyph[gy][gx] == '#')
                        for (int y = 0; y < Dot; y++)
                            for (int x = 0; x < Dot; x++) pixels[Math.Clamp(top + gy * Dot + y, 0, height - 1), left + gx * Dot + x] = (byte)random.Next(0, 70);
        }
        return Encode(pixels);
    }

    static byte[] Encode(byte[,] grey)
    {
        int height = grey.GetLength(0), width = grey.GetLength(1);
        using var raw = new MemoryStream();
        // The stream must be disposed before raw is read, as that flushes the last block and the
        // checksum; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                for (int x = 0; x < width; x++) z.WriteByte(grey[y, x]);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample; colour type 0 (grey), default compression, filter and interlace
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers type and data, hence the
        // joined array.
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    static uint Crc32(byte[] bytes)
    {
        // The reflected CRC-32 that PNG prescribes, taken bit by bit from the low end.
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
