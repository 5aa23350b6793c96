/*
 * Encodes key and value pairs as a property list and writes the bytes to a fixture file. Write
 * picks the encoder: Xml builds the text directly, while Binary has Encoded turn keys and values
 * into objects, then lays out header, objects, offset table and trailer. Both keep the order of
 * the entries.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Security;
using System.Text;

namespace Sdk.Tests.Support;

/// <summary>Writes a flat property list (text keys to text, bool, long or double) in its XML or binary form to a file.</summary>
static class PlistFixture
{
    /// <summary>
    /// The folder must exist. The file name is fixed, so a second call for the same folder replaces
    /// the file; encoding runs first, so a refused value leaves the old file alone.
    /// </summary>
    public static string Write(string folder, bool binary, params (string Key, object Value)[] entries)
    {
        var path = Path.Combine(folder, "AndroidConfiguration.plist");
        File.WriteAllBytes(path, binary ? Binary(entries) : Xml(entries));
        return path;
    }

    static byte[] Xml((string Key, object Value)[] entries)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, value) in entries)
        {
            sb.Append("<key>").Append(SecurityElement.Escape(key)).Append("</key>");
            // A boxed int matches no case and throws, so whole numbers must be passed as long. The
            // invariant culture keeps 1.5 from turning into 1,5 on some machines.
            sb.Append(value switch
            {
                string s => "<string>" + SecurityElement.Escape(s) + "</string>",
                bool b => b ? "<true/>" : "<false/>",
                long l => "<integer>" + l.ToString(CultureInfo.InvariantCulture) + "</integer>",
                double d => "<real>" + d.ToString(CultureInfo.InvariantCulture) + "</real>",
                _ => throw new ArgumentException("unsupported value"),
            }).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.Append("</dict>\n</plist>\n").ToString());
    }

    static byte[] Binary((string Key, object Value)[] entries)
    {
        // objects: 0 the dictionary, then every key, then every value; one-byte references and two-byte offsets
        var objects = new List<byte[]> { Array.Empty<byte>() };
        foreach (var (key, _) in entries) objects.Add(Encoded(key));
        foreach (var (_, value) in entries) objects.Add(Encoded(value));
        var dict = new List<byte> { (byte)(0xD0 | entries.Length) };
        // Key references come first, then value references: two entries give 1 2 3 4, where 1 and
        // 3 make the first pair.
        for (int i = 0; i < entries.Length * 2; i++) dict.Add((byte)(i + 1));
        objects[0] = dict.ToArray();

        var body = new List<byte>(Encoding.ASCII.GetBytes("bplist00"));
        var offsets = new List<int>();
        foreach (var o in objects) { offsets.Add(body.Count); body.AddRange(o); }
        int table = body.Count;
        foreach (var off in offsets) { body.Add((byte)(off >> 8)); body.Add((byte)off); }
        var trailer = new byte[32];
        // Offsets take 2 bytes and references 1. The object count, the top object's index (0, the
        // dictionary) and the offset table's position follow, big-endian.
        trailer[6] = 2;
        trailer[7] = 1;
        BinaryPrimitives.WriteInt64BigEndian(trailer.AsSpan(8), objects.Count);
        BinaryPrimitives.WriteInt64BigEndian(trailer.AsSpan(16), 0);
        BinaryPrimitives.WriteInt64BigEndian(trailer.AsSpan(24), table);
        body.AddRange(trailer);
        return body.ToArray();
    }

    static byte[] Encoded(object value)
    {
        switch (value)
        {
            case string s:
                var ascii = Encoding.ASCII.GetBytes(s);
                // Up to 14 the length fits in the marker's low bits, so "abc" starts with 0x53.
                // From 15 on, 0x5F announces an integer object holding the length: 5F 10 0F for 15
                // characters.
                if (ascii.Length < 15) return [(byte)(0x50 | ascii.Length), .. ascii];
                return [0x5F, 0x10, (byte)ascii.Length, .. ascii];
            case bool b:
                return [b ? (byte)0x09 : (byte)0x08];
            case long l:
                var i = new byte[9]; i[0] = 0x13; BinaryPrimitives.WriteInt64BigEndian(i.AsSpan(1), l); return i;
            case double d:
                var r = new byte[9]; r[0] = 0x23; BinaryPrimitives.WriteInt64BigEndian(r.AsSpan(1), BitConverter.DoubleToInt64Bits(d)); return r;
            default:
                throw new ArgumentException("unsupported value");
        }
    }
}
