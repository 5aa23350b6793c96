/*
 * Works out an Ogg Vorbis file's format and length from its two ends, decoding nothing. TryRead
 * checks the first page and takes channels and rate from the packet inside it, then searches
 * backwards for the last usable sample position. IsPage does the signature and bounds test for
 * both steps.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads the channels, rate and length of an Ogg Vorbis file from its identification header and the
/// granule position of its last page, without decoding audio.
/// </summary>
public static class OggVorbisHeader
{
    public static bool TryRead(ReadOnlySpan<byte> file, out AudioClipInfo info, out string error)
    {
        info = default;
        if (!IsPage(file, 0)) { error = "not an Ogg file"; return false; }
        int segments = file[26];
        // The segment table, one byte per segment, sits between the 27-byte page header and the
        // packet. The 16 bytes required next reach the end of the rate field.
        int packet = 27 + segments;
        if (packet + 16 > file.Length) { error = "first page cut short"; return false; }
        var id = file[packet..];
        if (id[0] != 1 || id[1] != (byte)'v' || id[2] != (byte)'o' || id[3] != (byte)'r' || id[4] != (byte)'b'
            || id[5] != (byte)'i' || id[6] != (byte)'s')
        {
            error = "not a Vorbis stream";
            return false;
        }
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(id[7..]);
        int channels = id[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (version != 0) { error = $"unsupported Vorbis version {version}"; return false; }
        if (channels is < 1 or > 8) { error = $"unsupported channel count {channels}"; return false; }
        if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return false; }

        long granule = -1;
        // Pages with a granule of 0 or -1 carry no usable end position and are passed over. A
        // granule of 96000 at 48000 Hz gives 2 seconds.
        for (int at = file.Length - 27; at >= 0; at--)
        {
            if (!IsPage(file, at)) continue;
            long g = BinaryPrimitives.ReadInt64LittleEndian(file[(at + 6)..]);
            if (g > 0) { granule = g; break; }
        }
        if (granule <= 0) { error = "no audio pages"; return false; }
        info = new AudioClipInfo("ogg", channels, (int)rate, granule, 16);
        error = "";
        return true;
    }

    static bool IsPage(ReadOnlySpan<byte> b, int at) =>
        at + 27 <= b.Length && b[at] == (byte)'O' && b[at + 1] == (byte)'g' && b[at + 2] == (byte)'g' && b[at + 3] == (byte)'S' && b[at + 4] == 0;
}
