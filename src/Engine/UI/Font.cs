namespace Engine.UI;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Measurements of one character at a size, in canvas units (y up from the baseline).</summary>
public readonly record struct CharacterInfo(int Codepoint, float Advance, float MinX, float MinY, float MaxX, float MaxY)
{
    public float GlyphHeight => MaxY - MinY;
    public float GlyphWidth => MaxX - MinX;
}

/// <summary>
/// A TrueType font shipped under assets/fonts. Layout measures with the font's own tables, so sizes
/// are the same on the headless host and in the window; the window draws the characters texts ask
/// for (<see cref="RequestCharactersInTexture"/>).
/// </summary>
public sealed class Font
{
    public const string DefaultResource = "fonts/DejaVuSans";
    public const string DefaultBoldResource = "fonts/DejaVuSans-Bold";

    static readonly object Gate = new();
    static readonly Dictionary<string, Font> Loaded = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        // the names the game's data uses for the built-in font
        ["Arial"] = DefaultResource,
        ["Arial.ttf"] = DefaultResource,
        ["LegacyRuntime"] = DefaultResource,
        ["LegacyRuntime.ttf"] = DefaultResource,
        ["DejaVuSans"] = DefaultResource,
        ["DejaVu Sans"] = DefaultResource,
        ["Arial Bold"] = DefaultBoldResource,
        ["Arial-Bold"] = DefaultBoldResource,
        ["DejaVuSans-Bold"] = DefaultBoldResource,
        ["DejaVu Sans Bold"] = DefaultBoldResource,
    };

    readonly TrueTypeFont data;
    readonly HashSet<int> requested = new();
    Font? bold;
    bool boldLooked;

    Font(string name, string resourcePath, string filePath, TrueTypeFont data)
    {
        Name = name;
        ResourcePath = resourcePath;
        FilePath = filePath;
        this.data = data;
        for (int c = 0x20; c < 0x7F; c++) requested.Add(c);
    }

    public string Name { get; }
    public string ResourcePath { get; }
    /// <summary>The font file on disk (the window loads its glyph pictures from it).</summary>
    public string FilePath { get; }
    public TrueTypeFont Data => data;

    /// <summary>Nominal size the line height is quoted at (the font is drawn at any size).</summary>
    public int FontSize => 16;
    public bool Dynamic => true;
    public float LineHeight => LineHeightAt(FontSize);

    /// <summary>
    /// The built-in font: "Arial.ttf", which resolves to the shipped DejaVu Sans. When the assets
    /// folder in use has no fonts (a test with its own folder), the copy shipped next to the program
    /// is used, then the system's DejaVu Sans; with none at all there is nothing to measure text with.
    /// </summary>
    public static Font Default
    {
        get
        {
            var font = defaultFont;
            if (font is not null && Resources.Root == defaultRoot) return font;
            font = Resources.Locate(DefaultResource) is not null ? Load("Arial.ttf") : null;
            if (font is null)
            {
                foreach (var file in FallbackFiles)
                {
                    if (!File.Exists(file)) continue;
                    font = FromFile(file, "DejaVuSans", DefaultResource);
                    if (font is null) continue;
                    if (warnedFallback.Add(Resources.Root)) EngineLog.Info($"No fonts under {Resources.Root}; text uses {font.FilePath}.");
                    break;
                }
            }
            defaultFont = font ?? throw new InvalidOperationException(
                $"The default font is missing: expected {DefaultResource}.ttf under {Resources.Root} or next to the program.");
            defaultRoot = Resources.Root;
            // the bold face is read now, with the regular one, rather than by the first bold label mid-game
            _ = defaultFont.Bold;
            return defaultFont;
        }
    }

    static Font? defaultFont;
    static string? defaultRoot;
    static readonly HashSet<string> warnedFallback = new(StringComparer.Ordinal);

    static IEnumerable<string> FallbackFiles =>
    [
        Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>The bold face of this font (itself when there is none).</summary>
    public Font Bold
    {
        get
        {
            if (!boldLooked)
            {
                boldLooked = true;
                bold = ResourcePath == DefaultResource ? (Resources.Locate(DefaultBoldResource) is not null ? Load(DefaultBoldResource) : Sibling("-Bold"))
                    : TryLoadResource(ResourcePath + "-Bold", quiet: true);
            }
            return bold ?? this;
        }
    }

    Font? Sibling(string suffix)
    {
        var file = Path.Combine(Path.GetDirectoryName(FilePath) ?? "", Path.GetFileNameWithoutExtension(FilePath) + suffix + ".ttf");
        return File.Exists(file) ? FromFile(file, Path.GetFileNameWithoutExtension(file), ResourcePath + suffix) : null;
    }

    /// <summary>A font by name ("Arial.ttf"), resource path ("fonts/DejaVuSans") or file path; none with a log line when it is missing or damaged.</summary>
    public static Font? Load(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) name = "Arial.ttf";
        if (Aliases.TryGetValue(name, out var alias)) name = alias;
        if (File.Exists(name)) return FromFile(name, Path.GetFileNameWithoutExtension(name), name);
        var resource = name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
        return TryLoadResource(resource, quiet: false) ?? (resource.Contains('/') ? null : TryLoadResource("fonts/" + resource, quiet: false));
    }

    static Font? TryLoadResource(string resource, bool quiet)
    {
        var file = Resources.Locate(resource);
        if (file is null)
        {
            if (!quiet) EngineLog.Warning($"Font '{resource}' not found under {Resources.Root}.");
            return null;
        }
        return FromFile(file, Path.GetFileNameWithoutExtension(file), resource);
    }

    static Font? FromFile(string file, string name, string resourcePath)
    {
        var full = Path.GetFullPath(file);
        lock (Gate)
        {
            if (Loaded.TryGetValue(full, out var font)) return font;
            try
            {
                font = new Font(name, resourcePath, full, TrueTypeFont.Parse(File.ReadAllBytes(full)));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Font file {full} cannot be read: {e.Message}");
                return null;
            }
            Loaded[full] = font;
            return font;
        }
    }

    // ----- measuring -----

    float Scale(float size) => size / data.UnitsPerEm;

    public bool HasCharacter(int codepoint) => data.HasGlyph(codepoint);
    public bool HasCharacter(char c) => data.HasGlyph(c);

    /// <summary>Distance from one baseline to the next at a size.</summary>
    public float LineHeightAt(float size) => (data.Ascender - data.Descender + data.LineGap) * Scale(size);
    public float AscentAt(float size) => data.Ascender * Scale(size);
    /// <summary>Depth below the baseline (positive).</summary>
    public float DescentAt(float size) => -data.Descender * Scale(size);

    public float GetAdvance(int codepoint, float size) => data.Advance(codepoint) * Scale(size);

    public bool GetCharacterInfo(int codepoint, float size, out CharacterInfo info)
    {
        float k = Scale(size);
        bool has = data.HasGlyph(codepoint);
        data.GlyphBox(codepoint, out int x0, out int y0, out int x1, out int y1);
        info = new CharacterInfo(codepoint, data.Advance(codepoint) * k, x0 * k, y0 * k, x1 * k, y1 * k);
        return has;
    }

    /// <summary>Width of a plain text on one line (no markup, no wrapping).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        int units = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            units += data.Advance(cp);
        }
        return units * Scale(size);
    }

    // ----- glyph pictures for the window -----

    /// <summary>Asks the window to have pictures of these characters ready (sizes and styles share one request).</summary>
    public void RequestCharactersInTexture(string text, int size = 0, FontStyle style = FontStyle.Normal)
    {
        var target = style is FontStyle.Bold or FontStyle.BoldAndItalic ? Bold : this;
        foreach (var rune in text.EnumerateRunes()) target.Request(rune.Value);
    }

    internal void Request(int codepoint)
    {
        if (codepoint < 0x20 || !data.HasGlyph(codepoint)) return;
        lock (requested)
        {
            if (requested.Add(codepoint)) RequestVersion++;
        }
    }

    /// <summary>Bumped whenever a character is asked for the first time.</summary>
    public int RequestVersion { get; private set; }

    /// <summary>Copies the asked-for characters (the window rebuilds its glyph pictures from them).</summary>
    public void CopyRequestedCharacters(List<int> into)
    {
        lock (requested)
        {
            into.Clear();
            foreach (var c in requested) into.Add(c);
        }
        into.Sort();
    }

    public override string ToString() => Name;
}
