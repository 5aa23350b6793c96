using FontFile = Engine.UI.TrueTypeFont;

namespace Quarnel;

/// <summary>
/// A TrueType font file as the text checks see it: its name and which characters it maps. The file
/// is read by the engine's font reader, so labels and these checks agree on what a font can draw.
/// </summary>
public sealed class TrueTypeFont : IGlyphFont
{
    readonly FontFile data;

    TrueTypeFont(string name, FontFile data)
    {
        Name = name;
        this.data = data;
    }

    public string Name { get; }

    public bool HasCharacter(char c) => data.HasGlyph(c);

    public bool Covers(uint codePoint) => codePoint <= 0x10FFFF && data.HasGlyph((int)codePoint);

    /// <summary>The font in the file, or none when the bytes are not a font with a Unicode map.</summary>
    public static TrueTypeFont? TryLoad(byte[] data, string name)
    {
        try
        {
            return new TrueTypeFont(name, FontFile.Parse(data));
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
