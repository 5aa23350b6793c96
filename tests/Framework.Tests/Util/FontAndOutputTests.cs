/*
 * Checks font fallback, font file reading and the log outputs with their configuration, each test
 * standing alone. Tests that need engine objects or the engine console build a HostFixture and
 * read what was written through its capture. The default font and the console writer are
 * process-wide, so the tests that replace them put the old value back in a finally block, even
 * when an assertion fails.
 */
using Framework.Tests.Support;
using Quarnel;
using Quarnel.FilteredLoggerConfigurator;
using TrueTypeFont = Quarnel.TrueTypeFont;

namespace Framework.Tests.Util;

public class FontAndOutputTests
{
    /// <summary>
    /// A font stub that can draw exactly the characters in its string, so a test decides which ones
    /// are missing.
    /// </summary>
    sealed class Font(string name, string characters) : IGlyphFont
    {
        public string Name => name;

        public bool HasCharacter(char c) => characters.Contains(c, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_with_a_missing_character_falls_back_to_the_default_font()
    {
        using var host = new HostFixture();
        var previous = FontUtility.DefaultFont;
        // The fallback draws nothing itself, so getting it back shows that it is returned without
        // its own characters being checked.
        var fallback = new Font("Fallback", "");
        FontUtility.DefaultFont = fallback;
        try
        {
            var font = new Font("Game", "Lvel");
            // Tab, line breaks, the no-break space and the curly apostrophe are not in "Lvel", yet
            // the font is kept: ValidateText does not count them as missing.
            Assert.Same(font, FontUtility.ValidateText(font, "Level\t\n\r\u00A0\u2019"));
            Assert.Same(fallback, FontUtility.ValidateText(font, "LevX"));
            // The message gives the character and its decimal code, X being 88, and is written
            // once.
            Assert.Single(host.Capture.Lines, l => l.Message == "Unsupported character X (88) in text \"LevX\"");
        }
        finally
        {
            FontUtility.DefaultFont = previous;
        }
    }

    [Fact]
    public void A_font_file_tells_which_characters_it_can_draw()
    {
        const string file = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(file))
            return; // no system font on this machine
        // The null-forgiving mark only quiets the compiler; the next assertion does the real
        // check.
        var font = TrueTypeFont.TryLoad(File.ReadAllBytes(file), "DejaVuSans")!;
        Assert.NotNull(font);
        Assert.True(font.HasCharacter('A'));
        Assert.True(font.HasCharacter('ü'));
        Assert.True(font.HasCharacter('\u05D0'));
        Assert.True(font.HasCharacter('\uFEFC'));
        Assert.False(font.HasCharacter('\u4E00'));
        // Bytes that are no font give null instead of an exception, both for a few raw bytes and
        // for longer JSON text.
        Assert.Null(TrueTypeFont.TryLoad([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], "broken"));
        Assert.Null(TrueTypeFont.TryLoad(System.Text.Encoding.UTF8.GetBytes("{\"not\":\"a font\"} padding padding"), "json"));
    }

    [Fact]
    public void The_engine_output_maps_severities_and_drops_a_destroyed_context()
    {
        using var host = new HostFixture();
        var output = new EngineOutput();
        var gone = new GameObject("Gone");
        // Destroyed at once, without a frame step, so the output already meets a dead object when
        // it logs.
        EngineObject.DestroyImmediate(gone);
        var alive = new GameObject("Alive");
        output.Log("with link", 0, Severity.Warning, alive);
        output.Log("no link", 0, Severity.Info, gone);
        output.Log("error", 0, Severity.Error);
        // Two severities joined in one value match no single console level, so this call adds no
        // line: four calls, three lines.
        output.Log("combined", 0, Severity.Warning | Severity.Error);
        var lines = host.Capture.Lines;
        Assert.Equal(3, lines.Count);
        Assert.Equal((LogLevel.Warning, "Alive"), (lines[0].Level, lines[0].Context));
        // The message of a destroyed context is still written; only the object's name is left out.
        Assert.Equal((LogLevel.Info, (string?)null), (lines[1].Level, lines[1].Context));
        Assert.Equal(LogLevel.Error, lines[2].Level);
    }

    [Fact]
    public void The_console_output_writes_single_severities_only()
    {
        var previous = Console.Out;
        using var writer = new StringWriter();
        Console.SetOut(writer);
        try
        {
            var output = new ConsoleOutput();
            output.Log("one", 0, Severity.Info);
            // A combined severity writes nothing here either, so "three" directly follows "one".
            output.Log("two", 0, Severity.Warning | Severity.Error);
            output.Log("three", 0, Severity.Error, null);
        }
        finally
        {
            Console.SetOut(previous);
        }
        Assert.Equal("one" + Environment.NewLine + "three" + Environment.NewLine, writer.ToString());
    }

    [Fact]
    public void The_configured_categories_are_gathered_once_from_their_groups()
    {
        var node = Json.DeserializeFromString<LoggerConfiguratorConfigNode>("""
            { "releaseBuildFilterSettings": { "outputType": "Quarnel.ConsoleOutput", "typeFilter": 4 },
              "predefinedCategories": { "name": "Predefined Categories", "categories": [ { "category": "A" } ] },
              "customCategories": [ { "category": "B", "logTypeFilter": 2 } ],
              "groupedCategories": [ { "name": "G", "categories": [ { "category": "C", "minimumPriority": 3 } ] } ] }
            """)!;
        // The order is predefined, custom, then grouped categories, whatever their order in the
        // JSON.
        Assert.Equal(["A", "B", "C"], node.Categories!.Select(c => c.category));
        // The number 4 in the JSON reads as Severity.Error.
        Assert.Equal(Severity.Error, node.TypeFilter);
        Assert.Equal(typeof(ConsoleOutput), node.OutputProviderType);
        Assert.True(node.DisableBuiltInOutput);
        // The list was gathered at the first read above, so a category added afterwards does not
        // show and the count stays 3.
        node.customCategories.Add(new CategoryConfig("D"));
        Assert.Equal(3, node.Categories!.Count);

        var fresh = new LoggerConfiguratorConfigNode();
        Assert.Equal(Severity.Warning | Severity.Error, fresh.TypeFilter);
        Assert.Equal(typeof(EngineOutput), fresh.OutputProviderType);
        // A type name that cannot be resolved falls back to the engine output.
        fresh.releaseBuildFilterSettings.outputType = "No.Such.Output";
        Assert.Equal(typeof(EngineOutput), fresh.OutputProviderType);
    }
}
