/*
 * Turns a key or raw text plus parameters into the string and scale a label shows. Setters store
 * their input and end in MarkDirty, which tries UpdateIfDirty at once; if the label is inactive or
 * the framework is not ready, the dirty flag keeps the work for a later call. An update resolves
 * the text, settles the font, cuts and measures words in logical order, then shrinks or wraps
 * them, and reorders for display last. Initialize must come first, because it supplies the label
 * and the font that later font choices start from, and Deinitialize undoes its subscriptions.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Quarnel.Localization.Bidi;

namespace Quarnel.Localization.Internal;

/// <summary>
/// Drives a label: resolves its key (or raw text) with parameters, applies the case format, picks a
/// font that can show the text, shrinks and re-wraps it until it fits the label, puts right-to-left
/// text in display order and hands the label the final text and scale. Follows language changes.
/// </summary>
public partial class LocalizedLabelController : ILanguageChangeObserver
{
    const char RightToLeftMark = '\u200F';

    /// <summary>A markup tag: opening or closing ("&lt;b&gt;", "&lt;/b&gt;"), or a colour or size ("&lt;color=#ff0000&gt;", "&lt;size=40&gt;").</summary>
    public static readonly Regex RichTextRegex = new("<\\/?\\w+>|<\\w+=(?:\"?#\\w+\"?|\\d+)>", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    static ILabelFont? defaultFont;

    /// <summary>
    /// Assigning this or another public field refreshes nothing by itself; call MarkDirty
    /// afterwards. With NotAllowed a text that is too large is only shrunk, never given new line
    /// breaks.
    /// </summary>
    public WrapMode wrapMode = WrapMode.NotAllowed;
    public bool useNonLocalizedTextInput;
    public string nonLocalizedText = string.Empty;
    public string localizedStringKey = string.Empty;
    public List<string> parameters = new();

    /// <summary>The most lines a re-wrap may produce; 0 or less means no limit.</summary>
    public int maxWrapLines;

    public TextCaseFormat caseFormat = TextCaseFormat.Raw;
    /// <summary>
    /// A word ends after one of these and keeps it, with no space to follow, so text written
    /// without spaces can still wrap at its punctuation.
    /// </summary>
    public List<char> inclusiveWordSplitChars = new() { '\uFF0C', '\u3002', '\u3001' };
    /// <summary>
    /// These separate words and are dropped. BuildText puts back one plain space, so a run of
    /// spaces shrinks to one, and spaces at the start or end of a line vanish.
    /// </summary>
    public List<char> exclusiveWordSplitChars = new() { ' ', '\n', '\r', '\f' };
    /// <summary>
    /// "\r\n" has to stand before "\r": at one position the earlier entry wins, and the other order
    /// would turn one such line ending into two breaks.
    /// </summary>
    public string[] linesSplitStrings = ["\r\n", "\n", "\r"];

    bool useLanguageFontForNonLocalized;
    /// <summary>
    /// The label's own font, kept apart from label.Font, which may hold a replacement. While it is
    /// null UpdateIfDirty does nothing.
    /// </summary>
    ILabelFont? initialFont;
    bool isDirty = true;
    bool alwaysApplyBiDi;
    ILocalizedLabel? label;
    bool waitingForStartUp;

    /// <summary>The font a label falls back to when its own cannot show the text; the engine's built-in font unless set.</summary>
    public static ILabelFont? DefaultFont
    {
        // A null result is not kept, so the built-in font is looked up again at the next read.
        // Setting null likewise returns to the built-in font. The value is shared by all
        // controllers, and setting it does not refresh them.
        get => defaultFont ??= EngineLabelFont.Default;
        set => defaultFont = value;
    }

    [Obsolete("Without effect: right-to-left text is always put in display order.")]
    public static bool ApplyBiDi => false;

    [Obsolete("Use localizedStringKey.")]
    public string localeKey
    {
        get => localizedStringKey;
        set => localizedStringKey = value;
    }

    [Obsolete("Without effect: right-to-left text is always put in display order.")]
    public bool AlwaysApplyBiDi
    {
        get => alwaysApplyBiDi;
        set => alwaysApplyBiDi = value;
    }

    public bool UsingReplacementFont { get; private set; }

    public bool RegisteredInLocalizationService { get; private set; }

    /// <summary>Unscaled size of the laid-out text.</summary>
    public float PreferredWidth { get; private set; }

    public float PreferredHeight { get; private set; }

    public bool IsDirty => isDirty;

    public ILabelFont? InitialFont
    {
        get => initialFont;
        set
        {
            initialFont = value;
            MarkDirty();
        }
    }

    public bool UseLanguageFontForNonLocalized
    {
        get => useLanguageFontForNonLocalized;
        set
        {
            if (useLanguageFontForNonLocalized == value)
                return;
            useLanguageFontForNonLocalized = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The label must carry its own font at this call, since that font is remembered as the one to
    /// return to. The method does not call UpdateIfDirty itself; once the framework is running, the
    /// caller triggers the first refresh through MarkDirty or UpdateIfDirty.
    /// </summary>
    public void Initialize(ILocalizedLabel lbl)
    {
        label = lbl;
        initialFont = lbl?.Font;
        UsingReplacementFont = false;
        RegisterToLanguageChanges();
        // a label made before the framework finished starting refreshes once it has
        if (!Core.IsInitialized && !waitingForStartUp)
        {
            waitingForStartUp = true;
            Core.InitializationSucceeded += OnCoreInitialized;
        }
    }

    /// <summary>
    /// Dropping the start-up handler matters because the event belongs to Core and would otherwise
    /// keep this controller reachable and refresh it later. The registered flag is cleared by the
    /// service's callback, not here.
    /// </summary>
    public void Deinitialize()
    {
        if (waitingForStartUp)
        {
            waitingForStartUp = false;
            Core.InitializationSucceeded -= OnCoreInitialized;
        }

        if (RegisteredInLocalizationService && Core.Localization is { } service)
            service.UnregisterILanguageChangeObserver(this);
    }

    /// <summary>
    /// Parameters from earlier calls stay in place and are formatted into the new key's text too.
    /// </summary>
    public void SetText(string? key)
    {
        UseKey(key);
        MarkDirty();
    }

    /// <summary>
    /// The key is stored without a refresh and SetParameters marks the label dirty, so key and
    /// parameters change together in one update. The other overloads with parameters work the same
    /// way.
    /// </summary>
    public void SetText(string? key, string p1)
    {
        UseKey(key);
        SetParameters(p1);
    }

    public void SetText(string? key, string p1, string p2)
    {
        UseKey(key);
        SetParameters(p1, p2);
    }

    public void SetText(string? key, string p1, string p2, string p3)
    {
        UseKey(key);
        SetParameters(p1, p2, p3);
    }

    public void SetText(string? key, IReadOnlyList<string> newParameters)
    {
        UseKey(key);
        SetParameters(newParameters);
    }

    public void SetNonLocalizedText(string? text)
    {
        UseRawText(text);
        MarkDirty();
    }

    public void SetNonLocalizedText(string? text, string p1)
    {
        UseRawText(text);
        SetParameters(p1);
    }

    public void SetNonLocalizedText(string? text, string p1, string p2)
    {
        UseRawText(text);
        SetParameters(p1, p2);
    }

    public void SetNonLocalizedText(string? text, string p1, string p2, string p3)
    {
        UseRawText(text);
        SetParameters(p1, p2, p3);
    }

    public void SetNonLocalizedText(string? text, IReadOnlyList<string> newParameters)
    {
        UseRawText(text);
        SetParameters(newParameters);
    }

    /// <summary>Writes the values over the parameters from the first on; older values beyond them stay.</summary>
    public void SetParameters(IReadOnlyList<string> newParameters)
    {
        ArgumentNullException.ThrowIfNull(newParameters);
        for (var i = 0; i < newParameters.Count; i++)
        {
            if (i < parameters.Count)
                parameters[i] = newParameters[i];
            else
                parameters.Add(newParameters[i]);
        }

        MarkDirty();
    }

    public void SetParameters(string p1) => SetParameters([p1]);

    public void SetParameters(string p1, string p2) => SetParameters([p1, p2]);

    public void SetParameters(string p1, string p2, string p3) => SetParameters([p1, p2, p3]);

    /// <summary>
    /// The index counts from 0, and gaps are filled with empty strings: index 3 on a list of one
    /// adds three entries and then sets the last.
    /// </summary>
    public void SetParameterValue(int idx, string parameterValue)
    {
        if (idx < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0", nameof(idx)));
            // Leaves the list untouched should the call above come back instead of throwing.
            return;
        }

        while (parameters.Count <= idx)
            parameters.Add(string.Empty);
        parameters[idx] = parameterValue;
        MarkDirty();
    }

    /// <summary>
    /// The flag is set before the attempt, so a change made while the label cannot be shown is not
    /// lost. Whoever makes the label active again has to call UpdateIfDirty.
    /// </summary>
    public void MarkDirty()
    {
        isDirty = true;
        UpdateIfDirty();
    }

    /// <summary>Recomputes the label when something changed and the label can show it.</summary>
    public void UpdateIfDirty()
    {
        if (!isDirty || label is null || !label.IsActive || initialFont is null)
            return;
        // The service may not have existed when Initialize ran, so registration is tried again at
        // each update until the service confirms it.
        if (!RegisteredInLocalizationService)
            RegisterToLanguageChanges();
        if (!Core.IsInitialized)
            return;

        var service = Core.Localization;
        var language = service?.ActiveLanguage;
        var culture = language?.CultureInfo ?? CultureInfo.CurrentCulture;
        // The case format runs after the parameters are filled in, so it changes them as well, by
        // the rules of the active language's culture or the current culture if there is none.
        var text = TextUtility.ToCase(ResolveText(service), caseFormat, culture);
        var rightToLeft = TextUtility.IsAnyCharacterRightToLeft(text);
        // This reordered copy serves only to choose the font and request glyphs. Wrapping needs
        // the logical order, where the first words read are the first words of the line.
        var visual = rightToLeft ? ApplyBidiToText(text, service) : text;

        if (visual.Length > 0)
            ChooseFont(visual, service, language);

        // Read after ChooseFont, because that may have replaced the font, and all measuring below
        // depends on the one the label holds now.
        var font = label.Font;
        if (font is not null && font.Dynamic && !font.RequestCharactersInTexture(visual, label.FontSize, label.FontStyle))
        {
            Log.Error("Could not fetch characters in font. Requested string in next log.", label.Context);
            Log.Error(visual, label.Context);
        }

        var spaceWidth = font is null ? 0 : Advance(font, ' ');
        var paragraph = GetLogicalTextStructure(text, spaceWidth);
        var realLineHeight = RealLineHeight(font, service);

        var scale = 1f;
        if (label.Resize && text.Length > 0)
        {
            var resizeScale = GetResizeScale(paragraph, spaceWidth, realLineHeight);
            if (resizeScale < 1f)
                (paragraph, scale) = WrapText(paragraph, resizeScale, spaceWidth, realLineHeight);
        }

        // Measured again because wrapping may have changed the lines. The scale is left out: a
        // text 400 wide that is shown at 0.5 still reports 400.
        var (width, height) = CalculateBounds(font, paragraph, label.LineSpacing, label.FontSize, 1f, spaceWidth, realLineHeight);
        PreferredWidth = width;
        PreferredHeight = height;

        var final = BuildText(paragraph);
        // Reordering has to follow the wrapping, since it depends on which words share a line;
        // breaking an already reordered text would put the end of a sentence on the first line.
        if (rightToLeft)
            final = ApplyBidiToText(final, service);

        label.ApplyScale(scale);
        label.SetText(final);
        label.Updated();
        // Cleared last, so an exception on the way leaves the label dirty and the next call tries
        // again.
        isDirty = false;
    }

    /// <summary>Cuts a text into lines and words and measures them with the label's font.</summary>
    public Paragraph GetLogicalTextStructure(string text, int spaceWidth)
    {
        var paragraph = new Paragraph();
        var lines = text.Split(linesSplitStrings, StringSplitOptions.None);
        paragraph.lines = lines.Length;
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
                paragraph.words.Add(Word.NewLine);
            // Remembers where this line's words begin, as the list holds the words of all lines
            // with NewLine entries between them.
            var firstWord = paragraph.words.Count;
            CutLine(lines[i], paragraph.words);
            var lineLength = 0;
            for (var w = firstWord; w < paragraph.words.Count; w++)
            {
                lineLength += paragraph.words[w].advance;
                paragraph.longestWordLength = Math.Max(paragraph.longestWordLength, paragraph.words[w].advance);
            }

            var count = paragraph.words.Count - firstWord;
            if (count > 1)
                lineLength += spaceWidth * (count - 1);
            paragraph.longestLineLength = Math.Max(paragraph.longestLineLength, lineLength);
        }

        return paragraph;
    }

    /// <summary>Breaks the paragraph's lines so none is longer than the target, never inside a word.</summary>
    public void GetWrappedText(Paragraph textToWrap, int targetLineLength, int spaceWidth, Paragraph output)
    {
        // The output is a reused buffer and is emptied first. It receives the same Word objects as
        // the source paragraph, so a word must not be changed once it has been measured.
        output.Clear();
        output.longestWordLength = textToWrap.longestWordLength;
        output.lines = textToWrap.words.Count > 0 ? 1 : 0;
        var longest = 0;
        var lineLength = 0;
        var pendingSpace = 0;
        foreach (var word in textToWrap.words)
        {
            if (word.isNewLine)
            {
                output.words.Add(word);
                longest = Math.Max(longest, lineLength);
                output.lines++;
                lineLength = 0;
                pendingSpace = 0;
                continue;
            }

            if (!word.isNonWhitespace)
                continue;

            // With advances 40, 30 and 50, a space of 10 and a target of 90, the first two words
            // take 80; the third would reach 140 and starts a new line. The result has two lines,
            // the longest 80.
            var start = lineLength + pendingSpace;
            // a word that is alone on its line stays there: a break before it would only add an empty line
            if (lineLength > 0 && start + word.advance > targetLineLength)
            {
                output.words.Add(Word.NewLine);
                output.lines++;
                longest = Math.Max(longest, lineLength);
                start = 0;
            }

            output.words.Add(word);
            lineLength = start + word.advance;
            // Held back until another word joins the line, so a space at the end of a line adds no
            // width.
            pendingSpace = word.appendSpace ? spaceWidth : 0;
        }

        output.longestLineLength = Math.Max(longest, lineLength);
    }

    /// <summary>Re-wraps with targets shrinking from the longest line until the scale stops improving.</summary>
    public (Paragraph Paragraph, float Scale) WrapText(Paragraph originalText, float initScale, int spaceWidth, float realFontLineHeight)
    {
        if (wrapMode == WrapMode.NotAllowed)
            return (originalText, initScale);
        var scale = GetResizeScale(originalText, spaceWidth, realFontLineHeight);
        if (scale >= 1f)
            return (originalText, 1f);

        var best = originalText;
        var target = originalText.longestLineLength - 6;
        var failures = 0;
        // Tolerates some worse results in a row, more of them when the longest word is long,
        // because a narrower target can add a line and lose height before a later one gains.
        var limit = (originalText.longestWordLength / 6) + 1;
        // Two buffers are enough: one may hold the best result while the other takes the next
        // attempt.
        Paragraph[] work = [new Paragraph(), new Paragraph()];
        var current = 0;
        // The target stays above the longest word, so each word fits on a line by itself. It falls
        // by at least 6 each round, which ends the loop.
        while (target > originalText.longestWordLength + 6)
        {
            var wrapped = work[current];
            GetWrappedText(originalText, target, spaceWidth, wrapped);
            // Narrower targets cannot give fewer lines, so the search stops here with the best
            // result so far.
            if (maxWrapLines > 0 && wrapped.lines > maxWrapLines)
                break;
            var s = GetResizeScale(wrapped, spaceWidth, realFontLineHeight);
            // Starting from the longest line actually produced skips targets that would wrap the
            // text the same way again.
            var next = Math.Min(wrapped.longestLineLength, target) - 6;
            if (s < scale)
            {
                failures++;
                if (failures > limit)
                    break;
            }
            else if (s > scale)
            {
                best = wrapped;
                // Switches to the other buffer, or the next round would overwrite the paragraph
                // just kept as best.
                current = 1 - current;
                failures = 0;
                scale = s;
                if (s >= 1f)
                {
                    scale = 1f;
                    break;
                }
            }

            target = next;
        }

        return (best, scale);
    }

    /// <summary>How much the paragraph must shrink to fit the label (at most 1).</summary>
    public float GetResizeScale(Paragraph paragraph, int spaceWidth, float realFontLineHeight)
    {
        if (paragraph.lines == 0 || label is null)
            return 0f;
        var (width, height) = CalculateBounds(label.Font, paragraph, label.LineSpacing, label.FontSize, 1f, spaceWidth, realFontLineHeight);
        // A size of zero sets no limit, which also avoids dividing by it. A text of 400 by 40 in a
        // label of 200 by 50 gives 1.25 by height and 0.5 by width, so the result is 0.5.
        var byHeight = height > 0f ? label.MaximumHeight / height : float.PositiveInfinity;
        var byWidth = width > 0f ? label.MaximumWidth / width : float.PositiveInfinity;
        return Math.Min(1f, Math.Min(byHeight, byWidth));
    }

    /// <summary>
    /// Takes the longest line as width and the line count times the line height as height, both
    /// before shrinking. Without a label or font the result is zero in both directions, which
    /// GetResizeScale treats as fitting.
    /// </summary>
    public (float Width, float Height) CalculateBounds(ILabelFont? font, Paragraph paragraph, float lineSpacing, int fontSize, float characterSize, int spaceWidth, float realFontLineHeight)
    {
        if (label is null || font is null)
            return (0f, 0f);
        var longest = 0;
        var running = 0;
        var hasContent = false;
        foreach (var word in paragraph.words)
        {
            if (word.isNewLine)
            {
                longest = Math.Max(longest, running);
                running = 0;
                hasContent = false;
                continue;
            }

            if (!word.isNonWhitespace)
                continue;
            if (hasContent)
                running += spaceWidth;
            running += word.advance;
            hasContent = true;
        }

        longest = Math.Max(longest, running);
        var pixelScale = label.FontPixelScale * characterSize;
        // A dynamic font's advances were already measured at the label's size, so only the line
        // height is converted: 20 quoted at size 16 becomes 40 at size 32. A fixed-size font's
        // advances are in its own size, so the factor applies to width and height alike.
        if (font.Dynamic)
            return (pixelScale * longest, pixelScale * realFontLineHeight / font.FontSize * fontSize * paragraph.lines * lineSpacing);
        var factor = fontSize / (float)font.FontSize;
        return (pixelScale * factor * longest, pixelScale * factor * font.LineHeight * paragraph.lines * lineSpacing);
    }

    /// <summary>Joins the words; a right-to-left text gets a right-to-left mark after every line break.</summary>
    public static string BuildText(Paragraph paragraph)
    {
        var words = paragraph.words;
        var rightToLeft = words.Count > 0 && words[0].rawLogicalString.Length > 0 && TextUtility.IsCharacterRAndAlCat(words[0].rawLogicalString, 0);
        var text = new StringBuilder();
        Word? previous = null;
        foreach (var word in words)
        {
            if (word.isNewLine)
            {
                text.Append('\n');
                // Under the Unicode bidi rules a line break starts a new paragraph whose direction
                // comes from its first strong character. The mark keeps a wrapped line
                // right-to-left even when it begins with a Latin word.
                if (rightToLeft)
                    text.Append(RightToLeftMark);
                previous = null;
                continue;
            }

            // the space belongs to the word before: none follows a word that ended at "。" or "，"
            if (previous is not null && previous.appendSpace)
                text.Append(' ');
            text.Append(word.rawLogicalString);
            previous = word;
        }

        return text.ToString();
    }

    /// <summary>
    /// Only the service's two callbacks change the flag, so it shows what the service has confirmed
    /// rather than what was asked for.
    /// </summary>
    void ILanguageChangeObserver.OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    void ILanguageChangeObserver.OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    void ILanguageChangeObserver.OnLanguageChanged(ILanguage language) => MarkDirty();

    [Obsolete("The service calls OnLanguageChanged(ILanguage).")]
    void ILanguageChangeObserver.OnLanguageChanged(string language) => MarkDirty();

    static string ApplyBidiToText(string text, ILocalizationService? service)
        => service is not null ? service.ApplyBiDi(text) : BidiText.LogicalToVisual(text);

    void OnCoreInitialized()
    {
        waitingForStartUp = false;
        Core.InitializationSucceeded -= OnCoreInitialized;
        MarkDirty();
    }

    void RegisterToLanguageChanges()
    {
        if (!RegisteredInLocalizationService && Core.Localization is { } service)
            service.RegisterILanguageChangeObserver(this);
    }

    /// <summary>
    /// Also leaves raw text mode; a null key is logged and stored as an empty string. Callers mark
    /// the label dirty themselves.
    /// </summary>
    void UseKey(string? key)
    {
        useNonLocalizedTextInput = false;
        if (key is null)
            Log.Warning("Setting null reference as a key. Make sure this was intended!", label?.Context);
        localizedStringKey = key ?? string.Empty;
    }

    void UseRawText(string? text)
    {
        useNonLocalizedTextInput = true;
        if (text is null)
            Log.Warning("Setting null reference as a text. Make sure this was intended!", label?.Context);
        nonLocalizedText = text ?? string.Empty;
    }

    string ResolveText(ILocalizationService? service)
    {
        var values = parameters.ToArray();
        if (useNonLocalizedTextInput)
        {
            // Without parameters the text is not formatted at all, so braces in it appear as
            // written.
            if (values.Length == 0)
                return nonLocalizedText;
            try
            {
                return string.Format(CultureInfo.InvariantCulture, nonLocalizedText, values);
            }
            catch (FormatException e)
            {
                LogFormatError(values.Length, e);
                // A placeholder with no matching parameter, such as {2} with two values, ends
                // here, and the label shows the unformatted text instead of failing.
                return nonLocalizedText;
            }
        }

        if (service is null)
            return localizedStringKey;
        if (values.Length == 0)
            return service.GetString(localizedStringKey);
        try
        {
            return service.GetStringFormat(localizedStringKey, values);
        }
        catch (FormatException e)
        {
            LogFormatError(values.Length, e);
            return service.GetString(localizedStringKey);
        }
    }

    void LogFormatError(int count, FormatException e)
        => Log.Error(string.Format(CultureInfo.InvariantCulture, "Incorrect parameters count ({0}) in label using translated string key \"{1}\". FormatException message: {2}",
            count, localizedStringKey, e.Message), label?.Context);

    /// <summary>
    /// Each choice starts from the initial font, not the current one, so a label returns to its own
    /// font once that can show the text again. Raw text is tested by its characters, localized text
    /// by the language's font rules.
    /// </summary>
    void ChooseFont(string visual, ILocalizationService? service, ILanguage? language)
    {
        ILabelFont? choice;
        if ((useNonLocalizedTextInput && !useLanguageFontForNonLocalized) || language is null || service is null)
            choice = ReferenceEquals(FontUtility.ValidateText(initialFont!, visual), initialFont) ? initialFont : DefaultFont;
        else
            choice = service.FontSupportsLanguage(initialFont, language) ? initialFont : DefaultFont;
        // Skipping an unchanged font avoids needless change events. Comparing references works for
        // engine fonts because EngineLabelFont.Of gives one wrapper per font.
        if (choice is null || ReferenceEquals(label!.Font, choice))
            return;
        UsingReplacementFont = !ReferenceEquals(choice, initialFont);
        label.Font = choice;
    }

    /// <summary>
    /// The first rule with the font's name wins. Without a matching rule, or with a service that is
    /// not a LocalizationService, 1 is added.
    /// </summary>
    float RealLineHeight(ILabelFont? font, ILocalizationService? service)
    {
        if (font is null)
            return 0f;
        var rules = (service as LocalizationService)?.ConfigNode?.fontsConfiguration;
        if (rules is not null)
        {
            foreach (var rule in rules)
            {
                if (rule is not null && rule.fontName == font.Name)
                    return font.LineHeight + rule.lineHeightOffset;
            }
        }

        return font.LineHeight + 1f;
    }

    int Advance(ILabelFont font, int codePoint)
        => font.GetCharacterInfo(codePoint, label!.FontSize, label.FontStyle, out var advance, out _) ? (int)MathF.Round(advance) : 0;

    void CutLine(string line, List<Word> words)
    {
        var start = 0;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (inclusiveWordSplitChars.Contains(c))
            {
                words.Add(MakeWord(line.Substring(start, i + 1 - start), appendSpace: false));
                start = i + 1;
            }
            else if (exclusiveWordSplitChars.Contains(c))
            {
                // False for a separator at the line start or right after another one, so no empty
                // words arise.
                if (i > start)
                    words.Add(MakeWord(line.Substring(start, i - start), appendSpace: true));
                start = i + 1;
            }
            else if (i == line.Length - 1)
            {
                // Reached only when the last character is an ordinary one; otherwise the branches
                // above have already closed the last word.
                words.Add(MakeWord(line.Substring(start), appendSpace: true));
            }
        }
    }

    /// <summary>
    /// Measures a word at the label's full size with its current font. Whitespace, or a label
    /// without a font, leaves the advance at 0.
    /// </summary>
    Word MakeWord(string text, bool appendSpace)
    {
        var word = new Word { rawLogicalString = text, appendSpace = appendSpace, isNonWhitespace = !string.IsNullOrWhiteSpace(text) };
        if (!word.isNonWhitespace || label?.Font is not { } font)
            return word;
        // Tags take no room when drawn, so "<b>Hi</b>" is measured as "Hi", while the word keeps
        // its tags for BuildText.
        var measured = label.SupportRichText ? RichTextRegex.Replace(text, string.Empty) : text;
        if (TextUtility.IsAnyCharacterRightToLeft(measured))
            measured = BidiText.LogicalToVisual(measured);
        var advance = 0f;
        var height = 0f;
        // Runes keep a surrogate pair together as one code point. Characters without a glyph add
        // nothing.
        foreach (var rune in measured.EnumerateRunes())
        {
            if (font.GetCharacterInfo(rune.Value, label.FontSize, label.FontStyle, out var a, out var h))
            {
                advance += a;
                height = Math.Max(height, h);
            }
        }

        // Rounded once per word to keep the error small: three advances of 5.4 give 16, where
        // rounding each would give 15.
        word.advance = (int)MathF.Round(advance);
        word.maxHeight = (int)MathF.Ceiling(height);
        return word;
    }
}
