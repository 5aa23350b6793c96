/*
 * Changes the case of label texts and tests them for right-to-left characters, keeping no state
 * between calls. ToCase picks the conversion, and the shorter overloads fill in "." as delimiter
 * or the current culture. The right-to-left tests join surrogate pairs into code points and look
 * these up in a sorted range table by binary search. Broken surrogates go to a shared reporter
 * that logs the text and answers false.
 */
using System.Globalization;
using System.Text;

namespace Quarnel;

/// <summary>Case formats, right-to-left detection and small string helpers for labels.</summary>
public static class TextUtility
{
    public static string ToCase(string item, TextCaseFormat format) => ToCase(item, format, CultureInfo.CurrentCulture);

    public static string ToCase(string item, TextCaseFormat format, CultureInfo? culture)
    {
        culture ??= CultureInfo.CurrentCulture;
        // Raw returns the text untouched, while SentenceCase also trims it; a value outside the
        // enumeration throws.
        return format switch
        {
            TextCaseFormat.Raw => item,
            TextCaseFormat.UpperCase => item.ToUpper(culture),
            TextCaseFormat.LowerCase => item.ToLower(culture),
            TextCaseFormat.SentenceCase => ToSentenceCase(item, ".", culture),
            TextCaseFormat.TitleCase => ToTitleCase(item, culture),
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unsupported TextCaseFormat"),
        };
    }

    public static string ToSentenceCase(string item) => ToSentenceCase(item, ".", CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string item, string delimiter) => ToSentenceCase(item, delimiter, CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string item, CultureInfo? culture) => ToSentenceCase(item, ".", culture);

    /// <summary>
    /// Splits at the delimiter, raises the first non-blank character of each piece and lowers the
    /// rest. "hello WORLD. foo." gives "Hello world. Foo.".
    /// </summary>
    public static string ToSentenceCase(string item, string delimiter, CultureInfo? culture)
    {
        if (string.IsNullOrEmpty(item))
            return item;
        culture ??= CultureInfo.CurrentCulture;
        var trimmed = item.Trim();
        if (trimmed.Length == 0)
            return trimmed;

        var endsWithDelimiter = trimmed.EndsWith(delimiter, StringComparison.Ordinal);
        var pieces = trimmed.Split(delimiter);
        // A closing delimiter makes Split add an empty last piece. It is left out here: "a. b."
        // splits into three pieces and count is 2.
        var count = endsWithDelimiter ? pieces.Length - 1 : pieces.Length;
        var sb = new StringBuilder(trimmed.Length);
        for (var i = 0; i < count; i++)
        {
            var piece = pieces[i];
            var first = 0;
            while (first < piece.Length && char.IsWhiteSpace(piece[first]))
                first++;
            // A blank piece writes nothing, not even its spaces, so "a. .b" becomes "A..B".
            if (first < piece.Length)
            {
                // Keeps the spaces that followed the delimiter.
                sb.Append(piece, 0, first);
                sb.Append(char.ToUpper(piece[first], culture));
                sb.Append(piece.Substring(first + 1).ToLower(culture));
            }
            var lastWritten = i == count - 1;
            // Delimiters go between pieces, and after the last one just when the trimmed text
            // ended with one.
            if (!lastWritten || endsWithDelimiter)
                sb.Append(delimiter);
        }
        return sb.ToString();
    }

    public static string ToTitleCase(string item) => ToTitleCase(item, CultureInfo.CurrentCulture);

    /// <summary>Lower-cases with the given culture, then title-cases with the device's culture (as shipped builds always did).</summary>
    public static string ToTitleCase(string item, CultureInfo? culture)
    {
        culture ??= CultureInfo.CurrentCulture;
        // Lower-casing comes first because TextInfo.ToTitleCase leaves words wholly in capitals
        // alone: "NEW GAME" would stay as it is instead of becoming "New Game".
        return CultureInfo.CurrentCulture.TextInfo.ToTitleCase(item.ToLower(culture));
    }

    [Obsolete("This method doesn't do what it says. Use ToCase() instead.")]
    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo? cultureInfo = null)
        => ToCase(text, caseFormat, cultureInfo);

    /// <summary>
    /// Whether any character is right-to-left. A text with a broken surrogate is treated as not
    /// right-to-left (after reporting it) rather than throwing into a label refresh.
    /// </summary>
    public static bool IsAnyCharacterRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        // The first right-to-left character or broken surrogate decides the result, so a broken
        // one after a right-to-left character is not reported.
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return ReportBrokenText(text, i);
                // The table holds whole code points: D802 DC00 joins to 0x10800, which is in it,
                // while neither half is.
                if (IsRightToLeftCodePoint(char.ConvertToUtf32(c, text[i + 1])))
                    return true;
                // Steps over the low half, which the next turn would otherwise report as unpaired.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return ReportBrokenText(text, i);
            }
            else if (IsRightToLeftCodePoint(c))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the code point starting at <paramref name="positionInText"/> is right-to-left.</summary>
    public static bool IsCharacterRAndAlCat(string text, int positionInText)
    {
        // The position must lie inside the text, or the indexer throws.
        var c = text[positionInText];
        if (!char.IsSurrogate(c))
            return IsRightToLeftCodePoint(c);
        // The position must be that of the high half; pointing at the low half of a valid pair is
        // reported as broken.
        if (char.IsHighSurrogate(c) && positionInText + 1 < text.Length && char.IsLowSurrogate(text[positionInText + 1]))
            return IsRightToLeftCodePoint(char.ConvertToUtf32(c, text[positionInText + 1]));
        return ReportBrokenText(text, positionInText);
    }

    /// <summary>
    /// Returns false so that callers can report and answer in one statement.
    /// </summary>
    static bool ReportBrokenText(string text, int index)
    {
        var dump = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            if (i > 0)
                dump.Append(' ');
            // Each UTF-16 unit is written in hex without padding, so "a" followed by U+05D0 gives
            // "61 5D0".
            dump.Append(((int)text[i]).ToString("X", CultureInfo.InvariantCulture));
        }
        var inner = $"Unpaired surrogate at index {index}.";
        Log.Warning("Exception in Right-To-Left text validation.\nOriginal string:\n" + text + "\nHex string dump:\n" + dump + "\nInner exception:\n" + inner);
        return false;
    }

    public static bool IsRightToLeftCodePoint(int cp)
    {
        // Binary search over the sorted inclusive ranges of bidi classes R and AL (older UCD edition).
        var ranges = RightToLeftRanges;
        // lo and hi count ranges, not array entries: range mid has its start at mid * 2 and its
        // end right after. Range 4 is entries 8 and 9, 0x05D0 to 0x05EA, so 0x05EA matches and
        // 0x05EB falls in a gap.
        int lo = 0, hi = ranges.Length / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (cp < ranges[mid * 2])
                hi = mid - 1;
            else if (cp > ranges[mid * 2 + 1])
                lo = mid + 1;
            else
                return true;
        }
        return false;
    }

    public static string RemoveWhitespaces(string input)
    {
        var sb = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            // Drops all Unicode white space, including tabs, line breaks and no-break spaces,
            // inside the text as well as at its ends.
            if (!char.IsWhiteSpace(c))
                sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// maxChars counts UTF-16 units and must not be negative; a text that fits is returned as it
    /// is.
    /// </summary>
    public static string Truncate(string input, int maxChars) => input.Length > maxChars ? input.Substring(0, maxChars) : input;

    /// <summary>
    /// Start and end pairs, both inclusive. They must stay ascending and not overlap, or the binary
    /// search misses entries.
    /// </summary>
    static readonly int[] RightToLeftRanges =
    [
        0x05BE, 0x05BE, 0x05C0, 0x05C0, 0x05C3, 0x05C3, 0x05C6, 0x05C6, 0x05D0, 0x05EA, 0x05F0, 0x05F4,
        0x0608, 0x0608, 0x060B, 0x060B, 0x060D, 0x060D, 0x061B, 0x061B, 0x061E, 0x064A, 0x066D, 0x066F,
        0x0671, 0x06D5, 0x06E5, 0x06E6, 0x06EE, 0x06EF, 0x06FA, 0x070D, 0x0710, 0x0710, 0x0712, 0x072F,
        0x074D, 0x07A5, 0x07B1, 0x07B1, 0x07C0, 0x07EA, 0x07F4, 0x07F5, 0x07FA, 0x07FA, 0x0800, 0x0815,
        0x081A, 0x081A, 0x0824, 0x0824, 0x0828, 0x0828, 0x0830, 0x083E, 0x0840, 0x0858, 0x085E, 0x085E,
        0x200F, 0x200F, 0xFB1D, 0xFB1D, 0xFB1F, 0xFB28, 0xFB2A, 0xFB36, 0xFB38, 0xFB3C, 0xFB3E, 0xFB3E,
        0xFB40, 0xFB41, 0xFB43, 0xFB44, 0xFB46, 0xFBC1, 0xFBD3, 0xFD3D, 0xFD50, 0xFD8F, 0xFD92, 0xFDC7,
        0xFDF0, 0xFDFC, 0xFE70, 0xFE74, 0xFE76, 0xFEFC, 0x10800, 0x10805, 0x10808, 0x10808, 0x1080A, 0x10835,
        0x10837, 0x10838, 0x1083C, 0x1083C, 0x1083F, 0x10855, 0x10857, 0x1085F, 0x10900, 0x1091B, 0x10920, 0x10939,
        0x1093F, 0x1093F, 0x10A00, 0x10A00, 0x10A10, 0x10A13, 0x10A15, 0x10A17, 0x10A19, 0x10A33, 0x10A40, 0x10A47,
        0x10A50, 0x10A58, 0x10A60, 0x10A7F, 0x10B00, 0x10B35, 0x10B40, 0x10B55, 0x10B58, 0x10B72, 0x10B78, 0x10B7F,
    ];
}
