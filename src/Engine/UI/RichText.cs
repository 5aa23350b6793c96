namespace Engine.UI;

/// <summary>One character of a text after markup is read: its code point and its style.</summary>
public struct StyledChar
{
    public int Codepoint;
    /// <summary>Index of the first UTF-16 unit of this character in the source text.</summary>
    public int SourceIndex;
    public bool HasColor;
    public Color Color;
    public bool Bold;
    /// <summary>Size from a size tag, or 0 for the text's own size.</summary>
    public float Size;
}

/// <summary>
/// Reads the markup of labels: &lt;color=#RRGGBB&gt; (also #RRGGBBAA, a quoted value or a colour
/// name), &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt; with their closing tags. A tag left open applies to
/// the end of the text; anything that is not a known tag is shown as written.
/// </summary>
public static class RichText
{
    enum TagKind { Color, Bold, Italic, Size }

    struct Open
    {
        public TagKind Kind;
        public Color Color;
        public float Size;
    }

    [ThreadStatic] static List<Open>? stackCache;

    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black, ["white"] = Color.White, ["red"] = Color.Red, ["green"] = FromHex(0x008000),
        ["lime"] = FromHex(0x00FF00), ["blue"] = Color.Blue, ["yellow"] = FromHex(0xFFFF00), ["cyan"] = FromHex(0x00FFFF),
        ["aqua"] = FromHex(0x00FFFF), ["magenta"] = FromHex(0xFF00FF), ["fuchsia"] = FromHex(0xFF00FF),
        ["grey"] = FromHex(0x808080), ["gray"] = FromHex(0x808080), ["orange"] = FromHex(0xFFA500),
        ["purple"] = FromHex(0x800080), ["brown"] = FromHex(0xA52A2A), ["navy"] = FromHex(0x000080),
        ["teal"] = FromHex(0x008080), ["olive"] = FromHex(0x808000), ["maroon"] = FromHex(0x800000),
        ["silver"] = FromHex(0xC0C0C0), ["darkblue"] = FromHex(0x0000A0), ["lightblue"] = FromHex(0xADD8E6),
    };

    static Color FromHex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Splits a text into styled characters (markup read only when <paramref name="rich"/>).</summary>
    public static void Parse(string text, bool rich, List<StyledChar> into)
    {
        into.Clear();
        var stack = stackCache ??= new List<Open>(8);
        stack.Clear();
        bool hasColor = false, bold = false;
        Color color = default;
        float size = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, out int end, out bool closing, out var open))
            {
                if (!closing) { stack.Add(open); i = end; Restyle(); continue; }
                int at = LastOf(stack, open.Kind);
                if (at >= 0) { stack.RemoveAt(at); i = end; Restyle(); continue; }
                // a closing tag with nothing to close is shown as text
            }
            int cp = ch;
            int start = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            into.Add(new StyledChar { Codepoint = cp, SourceIndex = start, HasColor = hasColor, Color = color, Bold = bold, Size = size });
        }

        void Restyle()
        {
            hasColor = false; bold = false; size = 0;
            for (int s = 0; s < stack.Count; s++)
            {
                var o = stack[s];
                switch (o.Kind)
                {
                    case TagKind.Color: hasColor = true; color = o.Color; break;
                    case TagKind.Bold: bold = true; break;
                    case TagKind.Size: size = o.Size; break;
                }
            }
        }
    }

    /// <summary>The text with its markup removed, as it would be shown.</summary>
    public static string StripTags(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var chars = new List<StyledChar>(text.Length);
        Parse(text, true, chars);
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    static int LastOf(List<Open> stack, TagKind kind)
    {
        for (int i = stack.Count - 1; i >= 0; i--) if (stack[i].Kind == kind) return i;
        return -1;
    }

    static bool TryTag(string text, int start, out int end, out bool closing, out Open open)
    {
        open = default;
        closing = false;
        end = text.IndexOf('>', start + 1);
        if (end < 0 || end - start > 40) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim('"');
        if (closing && eq >= 0) return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { open.Kind = TagKind.Bold; return eq < 0; }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { open.Kind = TagKind.Italic; return eq < 0; }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            open.Kind = TagKind.Color;
            if (closing) return true;
            if (value.Length > 0 && value[0] == '#')
            {
                if (value.Length is not (4 or 7 or 9)) return false;
                if (!Color.TryParseHex(value.ToString(), out open.Color)) return false;
                return true;
            }
            return value.Length > 0 && Named.TryGetValue(value.ToString(), out open.Color);
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            open.Kind = TagKind.Size;
            if (closing) return true;
            return float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out open.Size)
                && open.Size > 0 && open.Size < 1000;
        }
        return false;
    }
}
