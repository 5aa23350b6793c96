/*
 * Pins the text helpers: case conversion, right-to-left detection, truncation, whitespace removal
 * and the MD5 text form. The tests are mostly tables of input and expected result, and share only
 * a read-only culture. Case_formats alone changes the current culture and restores it afterwards.
 */
using System.Globalization;
using Quarnel;

namespace Framework.Tests.Util;

public class TextUtilityTests
{
    static readonly CultureInfo En = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Sentence case trims the ends, lowers the rest and starts a new sentence after a full stop,
    /// so "  ONE.. two  " becomes "One.. Two" and blanks alone become an empty string. Title case
    /// also lowers capitals inside a word.
    /// </summary>
    [Theory]
    [InlineData("Hello World", TextCaseFormat.Raw, "Hello World")]
    [InlineData("Hello World", TextCaseFormat.UpperCase, "HELLO WORLD")]
    [InlineData("Hello World", TextCaseFormat.LowerCase, "hello world")]
    [InlineData("one. two", TextCaseFormat.SentenceCase, "One. Two")]
    [InlineData("one. two.", TextCaseFormat.SentenceCase, "One. Two.")]
    [InlineData("  ONE.. two  ", TextCaseFormat.SentenceCase, "One.. Two")]
    [InlineData("   ", TextCaseFormat.SentenceCase, "")]
    [InlineData("", TextCaseFormat.SentenceCase, "")]
    [InlineData("rePLAY leVEL", TextCaseFormat.TitleCase, "Replay Level")]
    public void Case_formats(string input, TextCaseFormat format, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // The current culture is set as well as passed, so the result does not depend on the
        // machine's settings.
        CultureInfo.CurrentCulture = En;
        try
        {
            Assert.Equal(expected, TextUtility.ToCase(input, format, En));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Raw_returns_the_same_instance_and_an_unknown_format_is_refused()
    {
        var text = "Level";
        Assert.Same(text, TextUtility.ToCase(text, TextCaseFormat.Raw));
        // The value 5 is no defined format; the cast gets it past the compiler to reach the
        // run-time check.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => TextUtility.ToCase(text, (TextCaseFormat)5));
        Assert.Equal("format", error.ParamName);
        Assert.StartsWith("Unsupported TextCaseFormat", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Turkish upper-cases i to the dotted İ, where English rules would give a plain I.
    /// </summary>
    [Fact]
    public void Upper_case_follows_the_culture()
    {
        Assert.Equal("İSTANBUL", TextUtility.ToCase("istanbul", TextCaseFormat.UpperCase, CultureInfo.GetCultureInfo("tr-TR")));
    }

    /// <summary>
    /// One right-to-left character anywhere is enough, even the invisible mark U+200F. Characters
    /// above U+FFFF take two chars and must be read as a pair: U+10800 counts, U+10B80 does not,
    /// and the emoji must be passed over whole to reach the letter after it.
    /// </summary>
    [Theory]
    [InlineData("plain latin", false)]
    [InlineData("", false)]
    [InlineData("abc \u05D0", true)]
    [InlineData("\u200F", true)]
    [InlineData("\u08A0", false)]
    [InlineData("\u0627\u0644\u0645\u0633\u062A\u0648\u0649", true)]
    [InlineData("\U00010800", true)]
    [InlineData("\U00010B80", false)]
    [InlineData("emoji \U0001F600 then \u05D0", true)]
    public void Right_to_left_detection(string text, bool expected)
    {
        Assert.Equal(expected, TextUtility.IsAnyCharacterRightToLeft(text));
    }

    /// <summary>
    /// The lone half stands once at the end and once at the start. In the second row a Hebrew
    /// letter follows, yet the answer is still false, because the broken text ends the check.
    /// </summary>
    [Theory]
    [InlineData("ab", 0xD800, "")]
    [InlineData("", 0xDC00, "\u05D0")]
    public void An_unpaired_surrogate_is_not_right_to_left_and_is_reported(string before, int surrogate, string after)
    {
        // built in code: attribute strings cannot carry a lone surrogate
        var text = before + (char)surrogate + after;
        using var capture = EngineLog.Capture();
        Assert.False(TextUtility.IsAnyCharacterRightToLeft(text));
        // Only the fixed parts of the message are compared; the broken string itself is left out.
        Assert.Contains(capture.Lines, l => l.Message.StartsWith("Exception in Right-To-Left text validation.\nOriginal string:\n", StringComparison.Ordinal)
            && l.Message.Contains("Hex string dump:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Truncate_and_whitespace_removal()
    {
        Assert.Equal("abc", TextUtility.Truncate("abcdef", 3));
        // A text shorter than the limit comes back whole, without padding.
        Assert.Equal("ab", TextUtility.Truncate("ab", 3));
        // The no-break space counts as whitespace here, like tab and line break.
        Assert.Equal("abc", TextUtility.RemoveWhitespaces(" a\tb\nc\u00A0"));
    }

    /// <summary>
    /// The row with ü fixes the encoding: it is two bytes in UTF-8, so another encoding would give
    /// a different hash.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("Zeitbonus ü", "727568587a9812dfb0f2b9e3be629dad")]
    public void Md5_is_lower_case_hex_of_the_utf8_bytes(string input, string expected)
    {
        Assert.Equal(expected, CryptographyUtility.MD5(input));
    }
}
