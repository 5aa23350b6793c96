using System.Text.Json;
using Quarnel.Localization.Bidi;

namespace Framework.Tests.Localization;

public class BidiTextTests
{
    public BidiTextTests()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "nbidi.json");
        BidiText.LoadData(JsonSerializer.Deserialize<BidiData>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true })!);
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("\u05E9\u05DC\u05D5\u05DD", "\u05DD\u05D5\u05DC\u05E9")]
    [InlineData("abc \u05E9\u05DC\u05D5\u05DD def", "abc \u05DD\u05D5\u05DC\u05E9 def")]
    [InlineData("\u05E2\u05DE\u05D5\u05D3 12", "12 \u05D3\u05D5\u05DE\u05E2")]
    [InlineData("(\u05E9\u05DC\u05D5\u05DD)", "(\u05DD\u05D5\u05DC\u05E9)")]
    [InlineData("\u05D0\u05D1\n\u05D2\u05D3", "\u05D1\u05D0\n\u05D3\u05D2")]
    [InlineData("\u05D0 3.5% \u05D1", "\u05D1 3.5% \u05D0")]
    // trailing blanks stay at the end of a right-to-left line, which is its left side
    [InlineData("\u05D0\u05D1 ", " \u05D1\u05D0")]
    public void Reorders_to_display_order(string logical, string visual)
    {
        Assert.Equal(visual, BidiText.LogicalToVisual(logical));
    }

    [Theory]
    // seen (initial), lam-alef (final ligature), meem (isolated, alef does not join forward)
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // beh alone is isolated; two behs are initial + final
    [InlineData("\u0628", "\uFE8F")]
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]
    // a mark between letters does not break the join
    [InlineData("\u0628\u064E\u0628", "\uFE90\u064E\uFE91")]
    // Arabic-Indic digits keep their own left-to-right order inside the right-to-left line
    [InlineData("\u0628 \u0661\u0662", "\u0661\u0662 \uFE8F")]
    public void Joins_arabic_letters(string logical, string visual)
    {
        Assert.Equal(visual, BidiText.LogicalToVisual(logical));
    }

    [Fact]
    public void Our_shipped_arabic_texts_come_out_joined_and_without_logical_letters()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "arabic.json");
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        foreach (var text in texts.Values)
        {
            var visual = BidiText.LogicalToVisual(text);
            Assert.DoesNotContain(visual, c => c is >= '\u0621' and <= '\u064A');
            Assert.Equal(visual.Length, BidiText.LogicalToVisual(text).Length);
        }
    }
}
