using System.Globalization;

namespace Quarnel;

/// <summary>Checks that a font can show a text and falls back to the always-available default font.</summary>
public static class FontUtility
{
    // The packaged default first; on the desktop a system font that covers Latin, Hebrew and Arabic.
    static readonly string[] DefaultFontResources = ["Arial", "fonts/Arial"];
    static readonly string[] SystemFontFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    static IGlyphFont? defaultFont;
    static bool defaultFontLoaded;

    /// <summary>The font labels fall back to; none when no font could be loaded.</summary>
    public static IGlyphFont? DefaultFont
    {
        get
        {
            if (defaultFont == null && !defaultFontLoaded)
            {
                defaultFontLoaded = true;
                defaultFont = LoadDefaultFont();
            }
            return defaultFont;
        }
        set => defaultFont = value;
    }

    public static bool FontHasCharacter(IGlyphFont font, char c)
    {
        if (c is '\t' or '\n' or '\r' or '\u007F' or '\u00A0' or '\u2019')
            return true;
        return font.HasCharacter(c);
    }

    /// <summary>The source font when it can draw every character of the text, else the default font.</summary>
    public static IGlyphFont? ValidateText(IGlyphFont sourceFont, string text)
    {
        foreach (var c in text)
        {
            if (char.IsSurrogate(c) || FontHasCharacter(sourceFont, c))
                continue;
            Log.WarningFormat("Unsupported character {0} ({1}) in text \"{2}\"", c, ((int)c).ToString(CultureInfo.InvariantCulture), text);
            return DefaultFont;
        }
        return sourceFont;
    }

    static IGlyphFont? LoadDefaultFont()
    {
        foreach (var resource in DefaultFontResources)
        {
            if (Resources.Exists(resource) && Resources.LoadBytes(resource) is { } bytes && TrueTypeFont.TryLoad(bytes, "Arial") is { } packaged)
                return packaged;
        }
        foreach (var file in SystemFontFiles)
        {
            try
            {
                if (File.Exists(file) && TrueTypeFont.TryLoad(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)) is { } system)
                    return system;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // try the next one
            }
        }
        return null;
    }
}
