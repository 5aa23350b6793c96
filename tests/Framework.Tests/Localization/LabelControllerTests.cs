/*
 * Checks how LocalizedLabelController fits a text into a label by choosing line breaks and a
 * scale. Driven joins a controller to a FakeLabel, whose FixedFont makes every character 10 units
 * wide, so expected widths follow from counting characters. A test sets a text on the controller
 * and then reads the Text and Scale that the controller pushed into the label through SetText and
 * ApplyScale. The controller fills its label only while the framework is started, so most tests
 * create a StartedFramework first. The last test replaces the fake with an engine text and its
 * real font.
 */
using Framework.Tests.Support;
using Quarnel.Localization.Internal;

namespace Framework.Tests.Localization;

public class LabelControllerTests
{
    /// <summary>
    /// The sentence has 91 characters, so it is 910 units wide in FixedFont, a little more than
    /// three times the 300 units it is given below.
    /// </summary>
    const string Sentence = "The truck backs slowly into the narrow parking spot while the trailer swings wide behind it";
    const string Arabic = "الشاحنة تعود ببطء إلى موقف السيارات الضيق خلف المستودع الكبير";

    /// <summary>Every character is 10 units wide and 8 high at any size; lines are 10 high at size 10.</summary>
    sealed class FixedFont : ILabelFont
    {
        public string Name => "Fixed";

        public bool Dynamic => true;

        public int FontSize => 10;

        public float LineHeight => 10f;

        public bool HasCharacter(char c) => true;

        public bool GetCharacterInfo(int codePoint, int size, Engine.UI.FontStyle style, out float advance, out float height)
        {
            advance = 10f;
            height = 8f;
            return true;
        }

        public bool RequestCharactersInTexture(string text, int size, Engine.UI.FontStyle style) => true;
    }

    sealed class FakeLabel : ILocalizedLabel
    {
        public event Action<ILocalizedLabel>? FontChanged;

        public float MaximumWidth { get; set; } = 1000f;

        public float MaximumHeight { get; set; } = 1000f;

        public float LineSpacing => 1f;

        public int FontSize => 10;

        public bool Resize { get; set; } = true;

        public bool IsActive => true;

        public bool SupportRichText => true;

        [Obsolete("Without effect.")]
        public bool AlwaysApplyBiDi { get; set; }

        public ILabelFont? Font { get; set; } = new FixedFont();

        public Engine.UI.FontStyle FontStyle => Engine.UI.FontStyle.Normal;

        public object? Context => null;

        public float FontPixelScale => 1f;

        /// <summary>
        /// The starting value of -1 cannot be mistaken for a result: a check for scale 1 passes
        /// only after ApplyScale was called.
        /// </summary>
        public float Scale { get; private set; } = -1f;

        /// <summary>
        /// Stays null until the controller calls SetText, which is how a test sees that nothing has
        /// been shown yet.
        /// </summary>
        public string? Text { get; private set; }

        public string[] Lines => (Text ?? string.Empty).Split('\n');

        public void ApplyScale(float scale) => Scale = scale;

        public void SetText(string text) => Text = text;

        public void Updated() => FontChanged?.Invoke(this);
    }

    /// <summary>
    /// The wrap settings are assigned before Initialize, so the controller has them from its first
    /// layout on. A maxLines of 0 stands for no line limit.
    /// </summary>
    static (LocalizedLabelController Controller, FakeLabel Label) Driven(float width, float height, WrapMode mode = WrapMode.Allowed, int maxLines = 0, bool resize = true)
    {
        var label = new FakeLabel { MaximumWidth = width, MaximumHeight = height, Resize = resize };
        var controller = new LocalizedLabelController { wrapMode = mode, maxWrapLines = maxLines };
        controller.Initialize(label);
        return (controller, label);
    }

    [Fact]
    public void Without_resize_the_text_keeps_scale_one_whatever_its_room()
    {
        using var framework = new StartedFramework(null);
        var (controller, label) = Driven(50f, 5f, resize: false);
        controller.SetNonLocalizedText("Hello {0}", "world");
        Assert.Equal(1f, label.Scale);
        Assert.Equal("Hello world", label.Text);
        // "Hello world" has 11 characters, so 110 units. The preferred width reports this need
        // even though the label offers only 50.
        Assert.Equal(110f, controller.PreferredWidth);
    }

    [Fact]
    public void Without_wrapping_a_text_twice_as_wide_shrinks_to_half_on_one_line()
    {
        using var framework = new StartedFramework(null);
        var (controller, label) = Driven(45f, 100f, WrapMode.NotAllowed);
        controller.SetNonLocalizedText("abcd efgh");
        // Nine characters need 90 units and the label has 45, so the scale is 45 / 90 = 0.5. The
        // height of one line does not limit it.
        Assert.Equal(0.5f, label.Scale, 3);
        Assert.Equal("abcd efgh", label.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_long_sentence_is_rewrapped_without_splitting_words_within_the_line_limit(int maxLines)
    {
        using var framework = new StartedFramework(null);
        var (controller, label) = Driven(300f, 60f, maxLines: maxLines);
        // A second pair with the same room but no wrapping gives the scale to beat, which is about
        // 300 / 910 = 0.33.
        var (unwrapped, shrunk) = Driven(300f, 60f, WrapMode.NotAllowed);

        controller.SetNonLocalizedText(Sentence);
        unwrapped.SetNonLocalizedText(Sentence);

        // Turning each break back into a space must restore the sentence, which proves that breaks
        // replace spaces and never fall inside a word.
        Assert.Equal(Sentence, label.Text!.Replace('\n', ' '));
        Assert.True(label.Lines.Length > 1);
        if (maxLines > 0)
            Assert.True(label.Lines.Length <= maxLines, label.Text);
        Assert.True(label.Scale > shrunk.Scale, $"scale {label.Scale} against {shrunk.Scale} unwrapped");
        // what was laid out fits the label at the scale it was given
        Assert.True(controller.PreferredWidth * label.Scale <= 300f + 0.01f);
        // The preferred size is measured at scale 1, so it is multiplied by the scale before it is
        // compared with the room. The 0.01 allows for float rounding.
        Assert.True(controller.PreferredHeight * label.Scale <= 60f + 0.01f);
    }

    [Fact]
    public void Chinese_words_end_after_their_marks_and_are_joined_without_spaces()
    {
        using var framework = new StartedFramework(null);
        var (controller, label) = Driven(60f, 100f);
        controller.SetNonLocalizedText("我们走吧，现在就走。好的");
        // Sixty units hold six characters. The first two phrases take five each with their mark,
        // and adding the next phrase would make 10 or 7, so each gets its own line at full size.
        Assert.Equal(["我们走吧，", "现在就走。", "好的"], label.Lines);
        Assert.Equal(1f, label.Scale);

        var (wide, wideLabel) = Driven(1000f, 100f);
        wide.SetNonLocalizedText("我们走吧，现在就走。好的");
        // With enough room the phrases are joined again with nothing between them, unlike words
        // that were split at spaces.
        Assert.Equal("我们走吧，现在就走。好的", wideLabel.Text);
    }

    [Fact]
    public void A_right_to_left_text_is_wrapped_in_display_order_with_a_mark_after_each_break()
    {
        using var framework = new StartedFramework(null);
        var (controller, label) = Driven(200f, 100f);
        controller.SetNonLocalizedText(Arabic);

        // the marks steer each line's direction and are used up by the conversion to display order
        var wrapped = new LocalizedLabelController.Paragraph();
        // Runs the wrapping steps directly with the same width and font size as the label, because
        // the marks can no longer be seen in the label's text. GetWrappedText puts its result into
        // the paragraph passed to it.
        controller.GetWrappedText(controller.GetLogicalTextStructure(Arabic, 10), 200, 10, wrapped);
        var built = LocalizedLabelController.BuildText(wrapped);
        Assert.True(wrapped.lines > 1);
        // The first line is skipped, as a mark is only added after a break.
        Assert.All(built.Split('\n').Skip(1), line => Assert.StartsWith("\u200F", line, StringComparison.Ordinal));

        var shown = label.Text!.Replace("\u200F", string.Empty, StringComparison.Ordinal);
        Assert.Equal(wrapped.lines, label.Lines.Length);
        Assert.NotEqual(Arabic, shown.Replace('\n', ' '));
        // Reordering and joining change the letters, so the text itself cannot be compared. The
        // number of words must still be the same, counting a break as a separator.
        Assert.Equal(Arabic.Split(' ').Length, shown.Split(' ', '\n').Length);
        Assert.Equal(1f, label.Scale);
    }

    [Fact]
    public void A_label_made_before_start_up_ended_is_filled_once_it_has()
    {
        var (controller, label) = Driven(1000f, 100f);
        controller.SetNonLocalizedText("Ready");
        Assert.Null(label.Text);
        Assert.True(controller.IsDirty);

        // Starting the framework is enough to fill the waiting label; the text is not set a second
        // time.
        using var framework = new StartedFramework(null);

        Assert.Equal("Ready", label.Text);
        Assert.True(controller.RegisteredInLocalizationService);
        controller.Deinitialize();
        Assert.False(controller.RegisteredInLocalizationService);
    }

    [Theory]
    [InlineData(Sentence)]
    [InlineData(Arabic)]
    public void On_the_engine_text_a_long_line_is_shrunk_and_wrapped_into_its_rect(string text)
    {
        using var framework = new StartedFramework(null);
        var canvas = Engine.UI.UIFactory.Canvas("Canvas");
        var shown = Engine.UI.UIFactory.Text("Label", canvas.Transform, string.Empty, 48, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(500f, 150f));
        var label = new EngineTextLabel(shown);
        var controller = new LocalizedLabelController { wrapMode = WrapMode.Allowed };
        controller.Initialize(label);

        controller.SetNonLocalizedText(text);
        framework.Host.Step();

        var lines = shown.Value.Split('\n');
        Assert.True(lines.Length > 1, shown.Value);
        Assert.True(label.Scale is > 0.3f and <= 1f, $"scale {label.Scale}");
        // The engine draws at whole font sizes, so the scaled size is rounded down: a scale of 0.7
        // gives 33.6 and so 33. Rounding up could make a line wider than the rect.
        Assert.Equal((int)MathF.Floor(48 * label.Scale), shown.FontSize);
        // The label goes on reporting the unscaled size, because the scale is relative to it.
        Assert.Equal(48, label.FontSize);
        // Each line is measured again with the real font at its final size, independently of what
        // the controller calculated.
        foreach (var line in lines)
            Assert.True(shown.Font.MeasureWidth(line, shown.FontSize) <= 500f, $"'{line}' is wider than its label at size {shown.FontSize}");
        Assert.True(lines.Length * shown.Font.LineHeightAt(shown.FontSize) <= 150f, $"{lines.Length} lines at size {shown.FontSize}");
        Assert.DoesNotContain(framework.Host.Capture.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        controller.Deinitialize();
    }
}
