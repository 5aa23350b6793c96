/*
 * Builds a moov box around one mvhd box, in which only the timescale and the duration are filled
 * in.
 */
using System.Buffers.Binary;

namespace Sdk.Tests.CrossPromo;

/// <summary>The smallest MP4 whose header gives the player its length.</summary>
static class Mp4Fixture
{
    public static byte[] OfSeconds(double seconds)
    {
        var mvhd = new byte[100];
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(12), 1000);
        // At 1000 units per second, 5 seconds are stored as 5000.
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(16), (uint)(seconds * 1000));
        return Box("moov", Box("mvhd", mvhd));
    }

    static byte[] Box(string type, byte[] body)
    {
        var b = new byte[8 + body.Length];
        // The big-endian size includes the 8 header bytes.
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)b.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(b, 4);
        body.CopyTo(b, 8);
        return b;
    }
}
