/*
 * Decodes a big-endian font file once, in the constructor, into arrays indexed by character and
 * glyph, then answers queries from them. Parse is the way in; ReadTables finds the tables, the
 * global metrics and glyph count are read next, and ReadCmap runs after them because Map tests
 * against numGlyphs. Queries go from codepoint through GlyphIndex to an advance or a box. GlyphBox
 * still reads the caller's byte array, which is kept by reference and must stay unchanged while
 * the font is in use.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Reads what text layout needs from a TrueType file: which characters it has (cmap), their
/// advances (hmtx), glyph boxes (loca/glyf) and the vertical metrics (head/hhea). The window draws
/// with the same numbers, so a text measures the same with and without a window.
/// </summary>
public sealed class TrueTypeFont
{
    readonly byte[] data;
    /// <summary>
    /// Glyph by codepoint for everything below 0x10000; 0 means unmapped. Higher codepoints go to
    /// the dictionary.
    /// </summary>
    readonly ushort[] bmp = new ushort[0x10000];
    readonly Dictionary<int, ushort> astral = new();
    readonly ushort[] advances;
    /// <summary>
    /// An offset of -1 in locaOffset means the font has no outline tables, so GlyphBox reports no
    /// box while advances still work.
    /// </summary>
    readonly int locaOffset, glyfOffset, glyfLength;
    readonly bool longLoca;
    readonly int numGlyphs;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public string FamilyName { get; }

    /// <summary>Number of characters the font maps to a glyph.</summary>
    public int CharacterCount { get; private set; }

    TrueTypeFont(byte[] data)
    {
        this.data = data;
        var tables = ReadTables();
        int head = Table(tables, "head"), hhea = Table(tables, "hhea"), hmtx = Table(tables, "hmtx"), maxp = Table(tables, "maxp"), cmap = Table(tables, "cmap");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm < 16 || UnitsPerEm > 16384) throw new FormatException($"units per em {UnitsPerEm} out of range");
        longLoca = I16(head + 50) != 0;
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        int numberOfHMetrics = U16(hhea + 34);
        numGlyphs = U16(maxp + 4);
        // Ensures at least one glyph and one metric, so Advance can always index the array, even
        // for glyph 0.
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs) throw new FormatException("bad horizontal metrics count");
        Check(hmtx, numberOfHMetrics * 4);
        advances = new ushort[numGlyphs];
        // Glyphs past the last metric record share its advance: with 3 records and 5 glyphs,
        // glyphs 3 and 4 both read record 2.
        for (int g = 0; g < numGlyphs; g++)
            advances[g] = (ushort)U16(hmtx + Math.Min(g, numberOfHMetrics - 1) * 4);
        if (tables.TryGetValue("loca", out var loca) && tables.TryGetValue("glyf", out var glyf))
        {
            locaOffset = loca.Offset;
            glyfOffset = glyf.Offset;
            glyfLength = glyf.Length;
            // There is one entry more than there are glyphs, because a glyph ends where the next
            // one starts.
            Check(locaOffset, (numGlyphs + 1) * (longLoca ? 4 : 2));
        }
        else locaOffset = -1;
        ReadCmap(cmap);
        FamilyName = tables.TryGetValue("name", out var name) ? ReadFamilyName(name.Offset) : "";
    }

    /// <summary>Parses a font file; throws <see cref="FormatException"/> for data that is not a usable TrueType font.</summary>
    public static TrueTypeFont Parse(byte[] data)
    {
        // Reads past the end of the array surface as argument exceptions from the span helpers;
        // they are turned into FormatException so callers handle a single type.
        try { return new TrueTypeFont(data); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            throw new FormatException("truncated or damaged font data", e);
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        // The unsigned cast turns a negative codepoint into a huge value, so it misses the array
        // and falls through to the dictionary, giving 0.
        if ((uint)codepoint < 0x10000) return bmp[codepoint];
        return astral.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// <summary>Advance width in font units (that of the missing-glyph box for unmapped characters).</summary>
    public int Advance(int codepoint) => advances[Math.Min(GlyphIndex(codepoint), numGlyphs - 1)];

    /// <summary>Glyph outline box in font units (y up from the baseline); false for empty glyphs such as a space.</summary>
    public bool GlyphBox(int codepoint, out int xMin, out int yMin, out int xMax, out int yMax)
    {
        xMin = yMin = xMax = yMax = 0;
        if (locaOffset < 0) return false;
        int g = GlyphIndex(codepoint);
        int start, end;
        // Long entries are byte offsets; short ones store half the offset, so 150 means byte 300.
        if (longLoca) { start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(locaOffset + g * 4)); end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(locaOffset + g * 4 + 4)); }
        else { start = U16(locaOffset + g * 2) * 2; end = U16(locaOffset + g * 2 + 2) * 2; }
        // Equal offsets mark an empty glyph. The 10 bytes are the glyph header: a 2-byte contour
        // count, skipped below, then four 2-byte box coordinates.
        if (end <= start || start < 0 || start + 10 > glyfLength) return false;
        int at = glyfOffset + start;
        xMin = I16(at + 2); yMin = I16(at + 4); xMax = I16(at + 6); yMax = I16(at + 8);
        return true;
    }

    /// <summary>Every character the font can show (for tests and diagnostics).</summary>
    public IEnumerable<int> Characters()
    {
        for (int c = 0; c < 0x10000; c++) if (bmp[c] != 0) yield return c;
        foreach (var c in astral.Keys) yield return c;
    }

    // ----- tables -----

    Dictionary<string, (int Offset, int Length)> ReadTables()
    {
        Check(0, 12);
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565) throw new FormatException("not a TrueType font (OpenType CFF and collections are not supported)");
        int count = U16(4);
        Check(12, count * 16);
        var tables = new Dictionary<string, (int, int)>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
            // A value above int.MaxValue became negative in the casts and is rejected here; the
            // sum is taken as long so it cannot overflow.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new FormatException($"table '{tag}' lies outside the file");
            tables[tag] = (offset, length);
        }
        return tables;
    }

    static int Table(Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? t.Offset : throw new FormatException($"no '{tag}' table");

    void ReadCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            int format = U16(sub);
            // Format 12 outranks format 4 because it can map codepoints above 0xFFFF. Unsupported
            // subtables rank 0 and are never picked; on a tie the earlier one stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new FormatException("no Unicode character map");
        if (U16(best) == 12) ReadFormat12(best); else ReadFormat4(best);
    }

    void ReadFormat4(int sub)
    {
        int segX2 = U16(sub + 6);
        // Four parallel arrays, each segX2 bytes long, with 2 padding bytes after the first. For 3
        // segments segX2 is 6, putting them at sub + 14, 22, 28 and 34.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            int delta = I16(deltas + s * 2), rangeAt = ranges + s * 2, range = U16(rangeAt);
            if (start > end) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte distance from its own position in the file, not
                    // from the start of the subtable. A range of 8 with c two past start reads at
                    // rangeAt + 12.
                    int at = rangeAt + range + (c - start) * 2;
                    if (at + 2 > data.Length) continue;
                    g = U16(at);
                    // A stored 0 means no glyph, so the delta must not be added to it.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                Map(c, g);
            }
        }
    }

    void ReadFormat12(int sub)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(sub + 12));
        Check(sub + 16, (int)Math.Min(groups * 12, int.MaxValue / 2));
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            // Skips malformed groups, and keeps the loop below within the Unicode range.
            if (end > 0x10FFFF || start > end) continue;
            // Glyphs run in step with characters: a group starting at 0x1F600 with glyph 500 maps
            // 0x1F602 to 502.
            for (uint c = start; c <= end; c++) Map((int)c, (int)(glyph + (c - start)));
        }
    }

    void Map(int c, int glyph)
    {
        // Drops glyph 0 and indexes beyond the font, so every stored glyph is valid for the
        // advances array.
        if (glyph <= 0 || glyph >= numGlyphs) return;
        // A repeated character is counted once; here the later glyph replaces the earlier one,
        // while above 0xFFFF the first is kept.
        if (c < 0x10000) { if (bmp[c] == 0) CharacterCount++; bmp[c] = (ushort)glyph; }
        else if (astral.TryAdd(c, (ushort)glyph)) CharacterCount++;
    }

    string ReadFamilyName(int name)
    {
        // The name is optional: a damaged name table yields an empty string instead of failing the
        // whole font.
        try
        {
            int count = U16(name + 2), strings = name + U16(name + 4);
            for (int i = 0; i < count; i++)
            {
                int rec = name + 6 + i * 12;
                if (U16(rec + 6) != 1) continue; // family name
                int platform = U16(rec), length = U16(rec + 8), offset = U16(rec + 10);
                var bytes = data.AsSpan(strings + offset, length);
                // Platforms 0 and 3 store big-endian UTF-16; the rest is read as ASCII, where
                // bytes above 127 become question marks. The first family record decides.
                return platform is 0 or 3 ? System.Text.Encoding.BigEndianUnicode.GetString(bytes) : System.Text.Encoding.ASCII.GetString(bytes);
            }
        }
        catch (ArgumentOutOfRangeException) { }
        return "";
    }

    void Check(int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new FormatException("truncated font data");
    }

    /// <summary>
    /// The span slice checks bounds and throws ArgumentOutOfRangeException, which Parse and
    /// ReadFamilyName rely on.
    /// </summary>
    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
}
