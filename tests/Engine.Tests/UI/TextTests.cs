/*
 * Checks text from markup to drawn glyphs: the rich text parser, font loading and metrics, label
 * layout, and the canvas draw list. The parser is tested directly on strings, the rest on a
 * running headless host, since labels need a canvas. Layout tests change one label step by step
 * and read its layout after each change, so settings made early in a test still hold further down.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TextTests
{
    // markup -> shown characters and the colour (hex, "" for the label's own), bold and size of each
    public static TheoryData<string, string, string> Markup() => new()
    {
        { "plain", "plain", "" },
        { "<color=#FF0000>ab</color>c", "abc", "FF0000 FF0000 -" },
        { "x<color=#00FF00>never closed", "xnever closed", "- 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00 00FF00" },
        { "<color=#11223344>a</color>", "a", "11223344" },
        { "<color=\"#0000FF\">q</color>", "q", "0000FF" },
        { "<color=red>r</color>", "r", "FF0000" },
        { "<b>b</b>n", "bn", "B -" },
        { "<size=30>s</size>m", "sm", "30 -" },
        { "<color=#FF0000>a<color=#0000FF>b</color>c</color>d", "abcd", "FF0000 0000FF FF0000 -" },
        { "a<foo>b", "a<foo>b", "" },
        { "a</b>b", "a</b>b", "" },
        { "<color=#GG0000>x</color>", "<color=#GG0000>x</color>", "" },
        { "1 < 2 and 3 > 2", "1 < 2 and 3 > 2", "" },
        { "<b><color=#FF0000>★</color></b>", "★", "B+FF0000" },
    };

    /// <summary>
    /// Each styles entry describes one shown character, with "-" for an unstyled one. A closing tag
    /// brings back the enclosing style, so nested red and blue give FF0000 0000FF FF0000 -, and an
    /// unclosed tag runs to the end. Unknown tags, stray closing tags and bad hex stay visible as
    /// text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_reads_colour_bold_and_size_and_leaves_other_text_alone(string source, string shown, string styles)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(source, true, chars);
        Assert.Equal(shown, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        Assert.Equal(shown, RichText.StripTags(source));
        // An empty styles text stands for no styling on any character, which spares the plain rows
        // a row of dashes.
        if (styles.Length == 0)
        {
            Assert.All(chars, c => Assert.False(c.HasColor || c.Bold || c.Size > 0));
            return;
        }
        var described = chars.Select(c =>
        {
            var parts = new List<string>();
            if (c.Bold) parts.Add("B");
            // Alpha is written only when below full: 11223344 has alpha 0x44, about 0.27, and
            // keeps eight digits, while FF0000 keeps six. The slice drops the leading #.
            if (c.HasColor) parts.Add(c.Color.A < 1f ? c.Color.ToHex(withAlpha: true)[1..] : c.Color.ToHex()[1..]);
            if (c.Size > 0) parts.Add(((int)c.Size).ToString());
            return parts.Count == 0 ? "-" : string.Join("+", parts);
        });
        Assert.Equal(styles, string.Join(" ", described));

        // with markup off, everything is shown as written
        RichText.Parse(source, false, chars);
        // The list still held the styled result, so this count also shows that Parse replaces the
        // contents instead of appending. Comparing with Length works because no source here has a
        // character outside the basic plane.
        Assert.Equal(source.Length, chars.Count);
    }

    [Fact]
    public void Shipped_font_answers_glyph_questions_headless()
    {
        using var f = new UIFixture();
        var font = Font.Load("Arial.ttf")!;
        // The Arial name resolves to the bundled DejaVu Sans, and to the very instance that serves
        // as the default font.
        Assert.Same(font, Font.Default);
        Assert.EndsWith("DejaVuSans.ttf", font.FilePath);
        Assert.Equal("DejaVu Sans", font.Data.FamilyName);
        foreach (var c in "Aéßø ЖжЯ ΩλΣ ∞★€→©")
            Assert.True(font.HasCharacter(c), $"no glyph for {c} (U+{(int)c:X4})");
        Assert.False(font.HasCharacter('漢'));
        Assert.False(font.HasCharacter(0xE000));
        Assert.True(font.Data.CharacterCount > 3000);

        // metrics: the advance and the line height scale with the size
        Assert.Equal(2 * font.GetAdvance('W', 20), font.GetAdvance('W', 40), 3);
        float lh = font.LineHeightAt(100);
        Assert.InRange(lh, 110f, 125f);
        // Compared at zero decimals, so ascent and descent need to add up to the line height only
        // after rounding to whole units.
        Assert.Equal(font.AscentAt(100) + font.DescentAt(100), lh, 0);
        font.GetCharacterInfo('x', 100, out var x);
        font.GetCharacterInfo('H', 100, out var h);
        Assert.True(x.GlyphHeight < h.GlyphHeight && x.GlyphHeight > 0);
        font.GetCharacterInfo(' ', 100, out var space);
        // A space has no outline to draw but must still move the pen, or words would run together.
        Assert.Equal(0f, space.GlyphHeight);
        Assert.True(space.Advance > 0);

        var bold = font.Bold;
        Assert.NotSame(font, bold);
        Assert.True(bold.GetAdvance('W', 20) > font.GetAdvance('W', 20));
        // Loading by the bold name returns the same object as the Bold property, so both routes
        // share one font.
        Assert.Same(bold, Font.Load("Arial Bold"));
    }

    [Fact]
    public void A_damaged_or_missing_font_gives_none_and_says_why()
    {
        using var f = new UIFixture();
        // The capture must be open before the loads, because Load reports a failure only by null
        // and a log line.
        using var log = EngineLog.Capture();
        var junk = Path.Combine(f.Test.Folder, "junk.ttf");
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 9, 1, 2, 3]);
        Assert.Null(Font.Load(junk));
        Assert.True(log.Contains("cannot be read"));
        Assert.Null(Font.Load("fonts/NoSuchFont"));
        Assert.True(log.Contains("not found"));
        // The parser itself throws on bytes that are no font; the loads above answered null
        // instead.
        Assert.Throws<FormatException>(() => TrueTypeFont.Parse(File.ReadAllBytes(Path.Combine(TestHost.PackagedAssets, "fonts/LICENSE-DejaVu.txt"))));
    }

    [Fact]
    public void Without_fonts_in_the_assets_folder_text_uses_the_copy_next_to_the_program()
    {
        // A bare host's assets folder is new and empty, so the font path has to lead to the
        // program's own directory.
        using var host = new TestHost();
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        var label = UIFactory.Rect("Label", go.Transform, Vector2.Zero, new(400, 100)).GameObject.AddComponent<Text>();
        label.Value = "Привет";
        host.Step();
        Assert.StartsWith(AppContext.BaseDirectory, label.Font.FilePath);
        Assert.True(label.PreferredWidth > 0);
        Assert.NotSame(label.Font, label.Font.Bold);
    }

    static Text Label(UIFixture f, string value, Vector2 size, int fontSize = 40)
    {
        var t = f.Add<Text>("Label", Vector2.Zero, size);
        t.FontSize = fontSize;
        t.Value = value;
        return t;
    }

    [Fact]
    public void Labels_wrap_align_truncate_and_best_fit()
    {
        using var f = new UIFixture();
        var font = Font.Default;
        var t = Label(f, "one two three four five six", new(300, 400));
        var layout = t.CurrentLayout;
        Assert.True(layout.Lines.Count > 1);
        foreach (var line in layout.Lines) Assert.True(line.Width <= 300 + 0.01f, $"line of {line.Width} in 300");
        // no line starts with a space and words stay whole
        foreach (var line in layout.Lines) Assert.NotEqual(' ', (char)layout[line.Start].Codepoint);
        // The preferred width is that of the text on a single line, even though the box of 300 has
        // wrapped it.
        Assert.Equal(font.MeasureWidth("one two three four five six", 40), t.PreferredWidth, 2);

        // a single word wider than the line is broken inside
        t.Value = "Überholverbotsschilder";
        Assert.True(t.CurrentLayout.Lines.Count >= 2);

        // centred text sits in the middle of its rect
        t.Value = "mid";
        t.Alignment = TextAnchor.MiddleCenter;
        var l = t.CurrentLayout;
        float left = l[0].Pen.X, right = l[2].Pen.X + l[2].Advance;
        // Layout x is measured from the middle of the rect, so the first pen position and the end
        // of the last advance must average to 0.
        Assert.Equal(0f, (left + right) / 2, 1);

        // truncation drops lines that do not fit; overflow keeps them
        t.Alignment = TextAnchor.UpperLeft;
        t.Value = "a\nb\nc\nd\ne\nf\ng\nh\ni\nj";
        // Room for 3.5 lines: three fit, and the fourth would need 4 line heights, so it is
        // dropped whole.
        t.RectTransform.SizeDelta = new(300, font.LineHeightAt(40) * 3.5f);
        Assert.Equal(3, t.CurrentLayout.Lines.Count);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(10, t.CurrentLayout.Lines.Count);

        // best fit shrinks a long label into its box, between the two sizes
        t.Value = "A rather long message for a small label";
        t.RectTransform.SizeDelta = new(300, 120);
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = 10;
        t.ResizeTextMaxSize = 60;
        // The upper bound of 59 proves that the text shrank below the maximum of 60. Vertical
        // overflow is still on from above, so the height check cannot pass merely by dropping
        // lines.
        Assert.InRange(t.UsedFontSize, 10, 59);
        Assert.True(t.CurrentLayout.Height <= 120.5f);
        t.Value = "ok";
        // The size is worked out anew for the new text; it does not stay at the shrunken one.
        Assert.Equal(60, t.UsedFontSize);
    }

    [Fact]
    public void Labels_draw_one_glyph_per_visible_character_in_their_colours_and_measure_once()
    {
        using var f = new UIFixture();
        var t = Label(f, "Привет <color=#FF0000>мир</color> ∞★", new(1000, 200));
        t.Color = new Color(0, 0, 1, 0.5f);
        f.Step();
        var list = f.Canvas.DrawList;
        var glyphs = list.Commands.ToArray().Where(c => c.Kind == UIDrawKind.Glyph).ToList();
        // Six, three and two visible characters make 11 glyphs; the two spaces produce none.
        Assert.Equal("Приветмир∞★".Length, glyphs.Count);
        // Glyph 6 is the first letter inside the tag. The markup sets red, but the label's alpha
        // of 0.5 still applies to it.
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[6].Color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), glyphs[0].Color);
        // pixel size follows the canvas scale (0.5 at 540 x 960)
        Assert.Equal(20f, glyphs[0].Width, 3);
        // the characters are asked for in the font's pictures
        Assert.True(t.Font.RequestVersion > 0);

        // unchanged labels are not laid out or drawn again
        int version = list.Version;
        f.Step(5);
        Assert.Equal(version, list.Version);
        t.Value = "changed";
        f.Step();
        Assert.NotEqual(version, list.Version);
    }
}
