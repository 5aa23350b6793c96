using System.Buffers.Binary;

namespace Quarnel;

/// <summary>
/// The character map of a TrueType or OpenType font file, read from its "cmap" table (Unicode
/// subtables of format 4 and 12), so labels can tell which characters the font can draw.
/// </summary>
public sealed class TrueTypeFont : IGlyphFont
{
    private readonly (uint First, uint Last)[] ranges;

    private TrueTypeFont(string name, (uint, uint)[] ranges)
    {
        Name = name;
        this.ranges = ranges;
    }

    public string Name { get; }

    public bool HasCharacter(char c) => Covers(c);

    public bool Covers(uint codePoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (codePoint < ranges[mid].First)
                hi = mid - 1;
            else if (codePoint > ranges[mid].Last)
                lo = mid + 1;
            else
                return true;
        }
        return false;
    }

    /// <summary>The font in the file, or none when the bytes are not a font with a Unicode map.</summary>
    public static TrueTypeFont? TryLoad(byte[] data, string name)
    {
        try
        {
            return Parse(data, name);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }

    private static TrueTypeFont? Parse(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12)
            return null;
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) // 1.0, "OTTO", "true"
            return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == 0x636D6170) // "cmap"
            {
                cmap = checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]));
                break;
            }
        }
        if (cmap < 0)
            return null;

        var subtables = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        var ranges = new List<(uint, uint)>();
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < subtables; i++)
        {
            var entry = data.Slice(cmap + 4 + i * 8, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(entry);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(entry[2..]);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            var offset = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(entry[4..]));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0)
            return null;
        if (bestFormat == 12)
            ReadFormat12(data[best..], ranges);
        else
            ReadFormat4(data[best..], ranges);
        ranges.Sort();
        return new TrueTypeFont(name, ranges.ToArray());
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, List<(uint, uint)> ranges)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(table[6..]) / 2;
        var endsAt = 14;
        var startsAt = 16 + segments * 2;
        var deltasAt = 16 + segments * 4;
        var rangeOffsetsAt = 16 + segments * 6;
        for (var s = 0; s < segments; s++)
        {
            uint end = BinaryPrimitives.ReadUInt16BigEndian(table[(endsAt + s * 2)..]);
            uint start = BinaryPrimitives.ReadUInt16BigEndian(table[(startsAt + s * 2)..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(table[(deltasAt + s * 2)..]);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(table[(rangeOffsetsAt + s * 2)..]);
            if (start == 0xFFFF || end < start)
                continue;
            var runStart = -1L;
            for (var c = start; c <= end; c++)
            {
                bool mapped;
                if (rangeOffset == 0)
                {
                    // every code maps through the delta; only one landing on glyph 0 is missing
                    mapped = (ushort)(c + delta) != 0;
                }
                else
                {
                    var at = rangeOffsetsAt + s * 2 + rangeOffset + (int)(c - start) * 2;
                    mapped = BinaryPrimitives.ReadUInt16BigEndian(table[at..]) != 0;
                }
                if (mapped && runStart < 0)
                {
                    runStart = c;
                }
                else if (!mapped && runStart >= 0)
                {
                    ranges.Add(((uint)runStart, c - 1));
                    runStart = -1;
                }
            }
            if (runStart >= 0)
                ranges.Add(((uint)runStart, end));
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, List<(uint, uint)> ranges)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + g * 12, 12);
            ranges.Add((BinaryPrimitives.ReadUInt32BigEndian(group), BinaryPrimitives.ReadUInt32BigEndian(group[4..])));
        }
    }
}
