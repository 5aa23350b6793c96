/*
 * Turns the bytes of a property list into a tree of plain .NET values. Parse looks at the first
 * eight bytes: the binary magic sends the input to the nested BinaryReader, anything else is read
 * as XML. The XML side walks elements recursively through XmlValue. The binary side first loads
 * the trailer and the offset table, then resolves object numbers through Object, ObjectAt and back
 * again for nested containers. One BinaryReader serves one Read, since its sizes, offsets and
 * depth belong to that input.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Xml;

namespace Vaskor.Mirelund;

/// <summary>
/// Reads a property list in its XML or binary ("bplist00") form into plain values: dictionaries
/// (text keys), lists, text, long, double, bool, byte arrays and dates. Malformed input throws
/// <see cref="FormatException"/>.
/// </summary>
public static class PropertyList
{
    static readonly byte[] BinaryMagic = "bplist00"u8.ToArray();

    public static object? Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The name means the nested class here, not System.IO.BinaryReader.
        if (bytes.AsSpan().StartsWith(BinaryMagic)) return new BinaryReader(bytes).Read();
        return ParseXml(bytes);
    }

    /// <summary>The text form every switch and number is compared in: text as stored, numbers in invariant decimal, "True"/"False".</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b.ToString(),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // ----- XML -----

    static object? ParseXml(byte[] bytes)
    {
        // Without a resolver nothing outside the input is fetched, whatever its DOCTYPE names.
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var stream = new MemoryStream(bytes);
            // Property lists usually carry a DOCTYPE, and the reader's default setting would throw
            // on it; Ignore skips it.
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            throw new FormatException("Not a property list: " + e.Message, e);
        }
        var root = doc.DocumentElement;
        if (root is null || root.Name != "plist") throw new FormatException("Not a property list: no <plist> root.");
        // Only the first element under the root counts, with whitespace and comments passed over;
        // an empty plist yields null.
        var first = root.ChildNodes.OfType<XmlElement>().FirstOrDefault();
        return first is null ? null : XmlValue(first);
    }

    static object? XmlValue(XmlElement e)
    {
        switch (e.Name)
        {
            case "dict":
                var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                var children = e.ChildNodes.OfType<XmlElement>().ToList();
                // Keys and values alternate as siblings, so an odd number of elements means that
                // one key has no value.
                if (children.Count % 2 != 0) throw new FormatException("A <dict> needs a value for every key.");
                for (int i = 0; i < children.Count; i += 2)
                {
                    if (children[i].Name != "key") throw new FormatException("A <dict> entry starts with <" + children[i].Name + ">, not <key>.");
                    // A repeated key keeps its last value.
                    dict[children[i].InnerText] = XmlValue(children[i + 1]);
                }
                return dict;
            case "array":
                return e.ChildNodes.OfType<XmlElement>().Select(XmlValue).ToList();
            case "string":
                return e.InnerText;
            case "integer":
                // Text outside the range of long fails here just as non-numeric text does.
                return long.TryParse(e.InnerText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
                    ? l : throw new FormatException("Bad <integer> '" + e.InnerText + "'.");
            case "real":
                return double.TryParse(e.InnerText.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                    ? d : throw new FormatException("Bad <real> '" + e.InnerText + "'.");
            case "true":
                return true;
            case "false":
                return false;
            case "data":
                // Base64 is often wrapped and indented, so whitespace goes first; an empty element
                // gives an empty array.
                try { return Convert.FromBase64String(string.Concat(e.InnerText.Where(c => !char.IsWhiteSpace(c)))); }
                catch (FormatException) { throw new FormatException("Bad <data>."); }
            case "date":
                // A date without a zone is taken as UTC and one with an offset is converted, so
                // the result does not depend on the machine's time zone.
                return DateTime.TryParse(e.InnerText.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
                    ? date : throw new FormatException("Bad <date> '" + e.InnerText + "'.");
            default:
                throw new FormatException("Unknown property-list element <" + e.Name + ">.");
        }
    }

    // ----- binary -----

    sealed class BinaryReader(byte[] data)
    {
        int offsetSize, refSize;
        long[] offsets = [];
        int depth;

        public object? Read()
        {
            // The shortest accepted input is 40 bytes, the magic plus the 32-byte trailer, so the
            // trailer reads below stay in range.
            if (data.Length < BinaryMagic.Length + 32) throw new FormatException("Binary property list too short.");
            var trailer = data.AsSpan(data.Length - 32);
            offsetSize = trailer[6];
            refSize = trailer[7];
            long count = BinaryPrimitives.ReadInt64BigEndian(trailer[8..]);
            long top = BinaryPrimitives.ReadInt64BigEndian(trailer[16..]);
            long table = BinaryPrimitives.ReadInt64BigEndian(trailer[24..]);
            // Both sizes must fit a 64-bit value, the offset table must lie between magic and
            // trailer, and the top object must be one of those counted. Limiting count to the
            // input length also bounds the array allocated next.
            if (offsetSize is < 1 or > 8 || refSize is < 1 or > 8 || count < 1 || count > data.Length
                || table < BinaryMagic.Length || table + count * offsetSize > data.Length - 32 || top < 0 || top >= count)
                throw new FormatException("Binary property list has a bad trailer.");
            offsets = new long[count];
            // Offsets are not checked here; ObjectAt checks each one when it is followed, so a bad
            // offset that nothing refers to goes unnoticed.
            for (int i = 0; i < count; i++) offsets[i] = (long)Uint(table + (long)i * offsetSize, offsetSize);
            return Object(top);
        }

        /// <summary>
        /// Reads big-endian, the first byte highest: bytes 01 02 give 258. The size must be at most
        /// 8, or the high bits would be shifted out.
        /// </summary>
        ulong Uint(long at, int size)
        {
            if (at < 0 || at + size > data.Length) throw new FormatException("Binary property list reads past its end.");
            ulong v = 0;
            for (int i = 0; i < size; i++) v = (v << 8) | data[at + i];
            return v;
        }

        object? Object(long index)
        {
            if (index < 0 || index >= offsets.Length) throw new FormatException("Binary property list refers to a missing object.");
            // An object can refer back to itself or to a container around it, which would recurse
            // without end; the 513th level throws. The finally below lowers the count again, so it
            // measures nesting and not the number of objects.
            if (++depth > 512) throw new FormatException("Binary property list nests too deeply.");
            try { return ObjectAt(offsets[index]); }
            finally { depth--; }
        }

        object? ObjectAt(long at)
        {
            // An object must start before the trailer. This also lets Length read the byte after
            // the marker without a check of its own.
            if (at < 0 || at >= data.Length - 32) throw new FormatException("Binary property list object out of range.");
            byte marker = data[at];
            int kind = marker >> 4, info = marker & 0xF;
            long pos = at + 1;
            switch (kind)
            {
                case 0x0:
                    return info switch { 0x8 => false, 0x9 => true, 0x0 => null, _ => throw new FormatException("Unknown binary marker.") };
                case 0x1:
                {
                    // The low four bits are a power of two: 0 to 3 mean 1, 2, 4 or 8 bytes.
                    int size = 1 << info;
                    if (size > 8) throw new FormatException("Binary integer too wide.");
                    var raw = Uint(pos, size);
                    // Shorter integers are unsigned and only the 8-byte form carries a sign: one
                    // byte FF gives 255, eight bytes FF give -1.
                    return size == 8 ? unchecked((long)raw) : (long)raw;
                }
                case 0x2:
                    return info switch
                    {
                        2 => (double)BitConverter.Int32BitsToSingle(unchecked((int)Uint(pos, 4))),
                        3 => BitConverter.Int64BitsToDouble(unchecked((long)Uint(pos, 8))),
                        _ => throw new FormatException("Binary real of unknown width."),
                    };
                case 0x3:
                    // The value is a double counting seconds from the start of 2001 in UTC, so
                    // 86400 is 2 January 2001.
                    return new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(BitConverter.Int64BitsToDouble(unchecked((long)Uint(pos, 8))));
                case 0x4:
                {
                    long n = Length(info, ref pos);
                    return Slice(pos, n).ToArray();
                }
                case 0x5:
                {
                    long n = Length(info, ref pos);
                    return Encoding.ASCII.GetString(Slice(pos, n));
                }
                case 0x6:
                {
                    long n = Length(info, ref pos);
                    // The length counts UTF-16 units of two bytes each, not bytes.
                    return Encoding.BigEndianUnicode.GetString(Slice(pos, n * 2));
                }
                case 0xA:
                {
                    long n = Length(info, ref pos);
                    var list = new List<object?>();
                    // Elements are object numbers of refSize bytes, not offsets. An object
                    // referred to twice is read twice.
                    for (long i = 0; i < n; i++) list.Add(Object((long)Uint(pos + i * refSize, refSize)));
                    return list;
                }
                case 0xD:
                {
                    long n = Length(info, ref pos);
                    var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                    for (long i = 0; i < n; i++)
                    {
                        var key = Object((long)Uint(pos + i * refSize, refSize)) as string
                            ?? throw new FormatException("Binary dictionary key is not text.");
                        // All key references come first, then all value references. With n = 2 and
                        // one-byte references, the keys sit at pos and pos + 1, their values at
                        // pos + 2 and pos + 3.
                        dict[key] = Object((long)Uint(pos + (n + i) * refSize, refSize));
                    }
                    return dict;
                }
                default:
                    throw new FormatException("Unknown binary marker 0x" + marker.ToString("X2", CultureInfo.InvariantCulture) + ".");
            }
        }

        /// <summary>
        /// Gives the length of a text, data or container object and leaves pos at its content. Low
        /// bits up to 14 are the length itself; 15 means an integer object follows. After marker
        /// 5F, bytes 10 14 give length 20 and move pos by 2.
        /// </summary>
        long Length(int info, ref long pos)
        {
            if (info != 0xF) return info;
            byte marker = data[pos];
            if (marker >> 4 != 0x1 || (marker & 0xF) > 3) throw new FormatException("Binary length is not an integer.");
            int size = 1 << (marker & 0xF);
            long n = (long)Uint(pos + 1, size);
            pos += 1 + size;
            // A wide length can turn negative in the cast. The upper limit keeps the callers'
            // loops and their multiplications by item size within bounds.
            if (n < 0 || n > data.Length) throw new FormatException("Binary length out of range.");
            return n;
        }

        ReadOnlySpan<byte> Slice(long at, long n)
        {
            if (at < 0 || n < 0 || at + n > data.Length) throw new FormatException("Binary property list reads past its end.");
            return data.AsSpan((int)at, (int)n);
        }
    }
}
