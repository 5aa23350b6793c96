/*
 * Encodes a tiny image, then takes the PNG apart by hand: it walks the chunks, checks each
 * checksum with its own Crc32, joins the IDAT bodies and inflates them to compare the rows with
 * the input.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests;

public class PngEncoderTests
{
    [Fact]
    public void Pixels_come_back_row_by_row_from_the_image_data_and_every_chunk_checksum_holds()
    {
        var rgba = new byte[3 * 2 * 4];
        // The largest value is 23 * 7 = 161, so no byte wraps and all 24 differ.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        var png = PngEncoder.Encode(3, 2, rgba);
        Assert.True(Texture.TryReadPngSize(png, out int w, out int h));
        Assert.Equal((3, 2), (w, h));

        var idat = new MemoryStream();
        // Chunks follow the 8-byte signature. Each has a length, a type, the body and a checksum,
        // so 12 bytes beyond its body.
        for (int at = 8; at < png.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers type and body, not the length.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            if (type == "IDAT") idat.Write(body);
            at += 12 + length;
        }
        using var z = new ZLibStream(new MemoryStream(idat.ToArray()), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(2 * (1 + 12), rows.Length);
        // Byte 0 of each 13-byte row is its filter type.
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..26]);
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
