/*
 * Walks the size-and-type boxes of the file from its start, skipping over each body by its size,
 * until it meets the movie header. Scan calls itself to enter the moov box and hands mvhd to
 * ReadMovieHeader, whose result becomes the answer. The stream must be seekable, and its position
 * is left moved.
 */
using System.Buffers.Binary;

namespace Engine.Video;

/// <summary>Reads a video's length from the movie header box of an MP4/MOV file without decoding anything.</summary>
public static class Mp4Header
{
    const int MaxDepth = 4;

    public static bool TryReadDuration(Stream stream, out double seconds)
    {
        seconds = 0;
        if (!stream.CanSeek) return false;
        return Scan(stream, 0, stream.Length, 0, ref seconds);
    }

    static bool Scan(Stream s, long start, long end, int depth, ref double seconds)
    {
        // One buffer serves the whole loop, since a stackalloc inside it would use more stack for
        // each box.
        Span<byte> head = stackalloc byte[16];
        long pos = start;
        while (pos + 8 <= end)
        {
            s.Position = pos;
            if (s.Read(head[..8]) != 8) return false;
            long size = BinaryPrimitives.ReadUInt32BigEndian(head);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            int headerLength = 8;
            if (size == 1)
            {
                if (s.Read(head[8..16]) != 8) return false;
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head[8..]);
                headerLength = 16;
            }
            else if (size == 0) size = end - pos;
            // Sizes include the header, so a smaller one could stall the walk; a 64-bit size that
            // turned negative also stops here.
            if (size < headerLength || pos + size > end) return false;

            if (type == Box("moov") && depth < MaxDepth)
                return Scan(s, pos + headerLength, pos + size, depth + 1, ref seconds);
            if (type == Box("mvhd")) return ReadMovieHeader(s, pos + headerLength, size - headerLength, ref seconds);
            pos += size;
        }
        return false;
    }

    static bool ReadMovieHeader(Stream s, long at, long length, ref double seconds)
    {
        Span<byte> b = stackalloc byte[32];
        s.Position = at;
        int n = s.Read(b[..(int)Math.Min(32, length)]);
        if (n < 20) return false;
        int version = b[0];
        ulong scale, duration;
        if (version == 1)
        {
            if (n < 32) return false;
            scale = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
            duration = BinaryPrimitives.ReadUInt64BigEndian(b[24..]);
        }
        else
        {
            // Version 0 has 4 bytes of version and flags and two 4-byte dates before the scale;
            // version 1 has 8-byte dates, moving it to 20.
            scale = BinaryPrimitives.ReadUInt32BigEndian(b[12..]);
            duration = BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        }
        if (scale == 0 || duration == 0 || duration == uint.MaxValue) return false;
        // Duration counts scale units: 12500 at scale 1000 gives 12.5 s.
        seconds = (double)duration / scale;
        return seconds is > 0 and < 24 * 3600;
    }

    /// <summary>
    /// Packs the first letter highest to match the big-endian read: "moov" becomes 0x6D6F6F76.
    /// </summary>
    static uint Box(string name) => (uint)(name[0] << 24 | name[1] << 16 | name[2] << 8 | name[3]);
}
