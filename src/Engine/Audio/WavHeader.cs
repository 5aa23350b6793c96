/*
 * Walks the chunks of a RIFF/WAVE file to find its sample format and frame count, without reading
 * the samples. TryRead needs the format chunk ahead of the data chunk, because the block size
 * turns data bytes into frames, and it stops at the first data chunk. The collected values are
 * checked only after the walk, so info is filled in only on success.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads the format and length of a RIFF/WAVE file (integer PCM of 8 to 32 bits, or 32-bit float).</summary>
public static class WavHeader
{
    public static bool TryRead(ReadOnlySpan<byte> file, out AudioClipInfo info, out string error)
    {
        info = default;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }
        int channels = 0, rate = 0, bits = 0, blockAlign = 0, format = 0;
        bool haveFormat = false;
        // Stays -1 until a data chunk is found, which tells a missing chunk from an empty one with
        // 0 frames.
        long frames = -1;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            long available = file.Length - body;
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16 || available < 16) { error = "format chunk too short"; return false; }
                var f = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                // Clamped so a huge rate can't wrap negative in the cast; the range check below
                // then rejects it.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(f[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE)
                {
                    // extensible: the real format is the first two bytes of the sub-format id
                    if (size < 26 || available < 26) { error = "extensible format chunk too short"; return false; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
                }
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) { error = "data before the format chunk"; return false; }
                if (blockAlign <= 0) { error = "block size of 0"; return false; }
                // A declared size may run past the end of the file, so only the bytes present
                // count: 1000 declared with 400 left and 4-byte blocks gives 100 frames.
                long bytes = Math.Min(size, available);
                frames = bytes / blockAlign;
                break;
            }
            // Chunks are padded to an even length, so a 5-byte body at 20 puts the next chunk at
            // 26. The sum is a long because size can exceed the int range.
            long next = (long)body + size + (size & 1);
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        if (!haveFormat) { error = "no format chunk"; return false; }
        if (frames < 0) { error = "no data chunk"; return false; }
        if (format != 1 && format != 3) { error = $"unsupported encoding {format} (only PCM and float)"; return false; }
        if (format == 1 && bits is not (8 or 16 or 24 or 32)) { error = $"unsupported sample size {bits} bits"; return false; }
        if (format == 3 && bits != 32) { error = $"unsupported float size {bits} bits"; return false; }
        if (channels is < 1 or > 8) { error = $"unsupported channel count {channels}"; return false; }
        if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return false; }
        // For example, 16-bit stereo must have blocks of 2 * 16 / 8 = 4 bytes.
        if (blockAlign != channels * bits / 8) { error = "block size does not match channels and sample size"; return false; }
        info = new AudioClipInfo(format == 3 ? "wav-float" : "wav", channels, rate, frames, bits);
        error = "";
        return true;
    }

    /// <summary>
    /// Returns false when fewer than four bytes remain, so callers need no bounds check of their
    /// own.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
