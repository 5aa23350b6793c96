/*
 * Turns text from typed order into drawing order. LogicalToVisual shapes the whole text into a
 * per-thread buffer, cuts it at line breaks and passes each line to ReorderLine. That classifies
 * every character, settles weak types before neutral ones, derives levels, mirrors brackets and
 * reverses runs, all in the same arrays. LoadData replaces the shaping and mirror tables; until it
 * is called, default bracket pairs apply and Arabic letters stay unjoined.
 */
using System.Globalization;
using System.Text;

namespace Quarnel.Localization.Bidi;

/// <summary>
/// Our own small bidirectional-text layer: Arabic joining (<see cref="ArabicShaping"/>), then the
/// implicit part of the Unicode bidirectional algorithm (weak and neutral types, levels, reversal,
/// mirroring), line by line.
/// Explicit embeddings and isolates are not used by our texts and are ignored.
/// </summary>
public static class BidiText
{
    /// <summary>
    /// Replaced as a whole and not edited once in use, so a reader on another thread sees one
    /// complete table or the other.
    /// </summary>
    static Dictionary<int, int> mirrors = DefaultMirrors();

    /// <summary>
    /// Each thread works in its own buffers, so conversions need no lock. The field starts as null
    /// on every thread, hence the ??= wherever it is used.
    /// </summary>
    [ThreadStatic] static Buffers? buffers;

    sealed class Buffers(int capacity)
    {
        public char[] Chars = new char[capacity];
        public BidiClass[] Classes = new BidiClass[capacity];
        public byte[] Levels = new byte[capacity];
        public readonly StringBuilder Output = new(capacity);

        /// <summary>
        /// Growing discards the contents, so this has to be called before the buffers are filled.
        /// At least doubling saves repeated growth: 256 with a need of 300 becomes 512.
        /// </summary>
        public void Ensure(int length)
        {
            if (Chars.Length >= length)
                return;
            var size = Math.Max(length, Chars.Length * 2);
            Chars = new char[size];
            Classes = new BidiClass[size];
            Levels = new byte[size];
        }
    }

    /// <summary>Whether shaping data has been loaded (without it texts are reordered but not joined).</summary>
    public static bool HasShapingData => ArabicShaping.HasData;

    public static void LoadData(BidiData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var mirror = DefaultMirrors();
        // Loaded pairs add to the defaults or replace them. A pair works in one direction, so the
        // data has to list both.
        foreach (var pair in data.mirrors)
            mirror[pair.from] = pair.to;
        ArabicShaping.Load(data);
        // Assigned last, so an exception while loading the shaping data leaves the mirror table as
        // it was.
        mirrors = mirror;
    }

    /// <summary>Sizes the working buffers of the calling thread up front.</summary>
    public static void ReserveBuffers(int capacity = 256)
    {
        buffers ??= new Buffers(capacity);
        buffers.Ensure(capacity);
    }

    /// <summary>Converts a text from logical (typed) order to the order in which it is drawn left to right.</summary>
    public static string LogicalToVisual(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? string.Empty;
        var b = buffers ??= new Buffers(Math.Max(64, text.Length));
        // The text's own length is enough, since shaping never lengthens it: a letter gives one
        // character, and lam with alef shrinks from two to one.
        b.Ensure(text.Length);
        // Shaping has to come before reordering because joining depends on neighbours in typed
        // order. From here on the returned length counts; what lies behind it in the buffer is
        // left over.
        var length = ArabicShaping.Shape(text, b.Chars);
        var output = b.Output;
        output.Clear();

        var start = 0;
        // Runs one step past the end to flush the last line: "ab\ncd" gives the lines at 0 and 3,
        // two characters each. In "\r\n" the line between the two breaks is empty, and both breaks
        // are copied in their order.
        for (var i = 0; i <= length; i++)
        {
            if (i < length && b.Chars[i] != '\n' && b.Chars[i] != '\r')
                continue;
            ReorderLine(b, start, i - start, output);
            if (i < length)
                output.Append(b.Chars[i]);
            start = i + 1;
        }
        return output.ToString();
    }

    static void ReorderLine(Buffers b, int start, int length, StringBuilder output)
    {
        if (length == 0)
            return;
        var chars = b.Chars;
        var types = b.Classes;
        var levels = b.Levels;
        var end = start + length;

        var paragraphLevel = (byte)0;
        for (var i = start; i < end; i++)
        {
            var t = Classify(chars, i, end);
            types[i] = t;
        }
        // The first strong character sets the direction of the line. Digits and punctuation are
        // passed over, so "12 " followed by a Hebrew letter is a right-to-left line; without any
        // strong character the level stays 0.
        for (var i = start; i < end; i++)
        {
            if (types[i] == BidiClass.L)
                break;
            if (types[i] is BidiClass.R or BidiClass.AL)
            {
                paragraphLevel = 1;
                break;
            }
        }

        // Stands in for the missing neighbour at both ends of the line, in the direction of the
        // paragraph.
        var sos = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        ResolveWeak(types, start, end, sos);
        ResolveNeutral(types, start, end, sos, paragraphLevel);

        var maxLevel = paragraphLevel;
        var minOdd = (byte)255;
        for (var i = start; i < end; i++)
        {
            // Even levels read left to right, odd ones right to left. In a level 0 line R gets 1
            // and numbers 2; in a level 1 line R stays at 1 while L and numbers get 2. No neutral
            // types are left by now.
            byte level = paragraphLevel;
            var t = types[i];
            if ((level & 1) == 0)
            {
                if (t == BidiClass.R)
                    level += 1;
                else if (t is BidiClass.AN or BidiClass.EN)
                    level += 2;
            }
            else if (t is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                level += 1;
            }
            levels[i] = level;
        }

        // Trailing white space sits at the paragraph level.
        for (var i = end - 1; i >= start && IsWhitespaceForReset(chars[i]); i--)
            levels[i] = paragraphLevel;
        for (var i = start; i < end; i++)
        {
            if (levels[i] > maxLevel)
                maxLevel = levels[i];
            if ((levels[i] & 1) == 1 && levels[i] < minOdd)
                minOdd = levels[i];
        }

        // Mirror before reversing: the level still says which characters end up right to left.
        for (var i = start; i < end; i++)
        {
            // With A for a Hebrew letter, "(A)" becomes ")A(" here and "(A)" again after the
            // reversal, so the brackets still enclose the letter.
            if ((levels[i] & 1) == 1 && mirrors.TryGetValue(chars[i], out var m))
                chars[i] = (char)m;
        }

        // 255 means that no odd level was found; the line is then already in drawing order.
        if (minOdd != 255)
        {
            // From the highest level down to the lowest odd one, every run at or above the level
            // is reversed. With Hebrew AB, "AB 12" has the levels 1 1 1 2 2: level 2 gives "AB
            // 21", level 1 gives "12 BA". The digits are turned twice and so keep their reading
            // order.
            for (var level = maxLevel; level >= minOdd; level--)
            {
                var i = start;
                while (i < end)
                {
                    if (levels[i] < level)
                    {
                        i++;
                        continue;
                    }
                    var runStart = i;
                    while (i < end && levels[i] >= level)
                        i++;
                    Reverse(chars, levels, runStart, i - 1);
                }
                if (level == 0)
                    break;
            }
        }

        for (var i = start; i < end; i++)
        {
            var c = chars[i];
            // marks steer the layout and draw as nothing
            if (c is '\u200E' or '\u200F')
                continue;
            // a reversed run turned surrogate pairs round; put them back
            if (char.IsLowSurrogate(c) && i + 1 < end && char.IsHighSurrogate(chars[i + 1]))
            {
                output.Append(chars[i + 1]).Append(c);
                i++;
                continue;
            }
            output.Append(c);
        }
    }

    /// <summary>
    /// Both ends are inclusive. The levels move along, so levels[i] keeps describing chars[i].
    /// </summary>
    static void Reverse(char[] chars, byte[] levels, int a, int z)
    {
        while (a < z)
        {
            (chars[a], chars[z]) = (chars[z], chars[a]);
            (levels[a], levels[z]) = (levels[z], levels[a]);
            a++;
            z--;
        }
    }

    static bool IsWhitespaceForReset(char c) => c is ' ' or '\t' or '\u00A0' || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.SpaceSeparator;

    /// <summary>
    /// Works in place, and each step builds on the types left by the one before, so their order
    /// matters. Afterwards L, R, EN and AN remain, along with types that IsNeutral accepts.
    /// </summary>
    static void ResolveWeak(BidiClass[] t, int start, int end, BidiClass sos)
    {
        // W1: marks take the type of what they sit on
        var prev = sos;
        for (var i = start; i < end; i++)
        {
            if (t[i] == BidiClass.NSM)
                t[i] = prev;
            else if (t[i] != BidiClass.BN)
                prev = t[i];
        }
        // W2, W3: European digits after Arabic letters are Arabic numbers; AL counts as R
        var lastStrong = sos;
        for (var i = start; i < end; i++)
        {
            switch (t[i])
            {
                case BidiClass.L or BidiClass.R:
                    lastStrong = t[i];
                    break;
                case BidiClass.AL:
                    // The letter itself becomes R, but AL is remembered so that digits after it
                    // turn into AN. After a Hebrew letter, which is R from the start, digits stay
                    // EN.
                    lastStrong = BidiClass.AL;
                    t[i] = BidiClass.R;
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    t[i] = BidiClass.AN;
                    break;
            }
        }
        // W4: one separator between two numbers of the same kind joins them
        for (var i = start + 1; i < end - 1; i++)
        {
            var before = t[i - 1];
            var after = t[i + 1];
            if (t[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
                t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
                t[i] = before;
        }
        // W5: terminators next to European digits belong to the number
        for (var i = start; i < end; i++)
        {
            if (t[i] != BidiClass.ET)
                continue;
            var runEnd = i;
            while (runEnd < end && t[runEnd] is BidiClass.ET or BidiClass.BN)
                runEnd++;
            // Either side will do: the signs in "$10" and in "10%" both become EN, and so does a
            // longer run as a whole.
            var touchesNumber = (i > start && t[i - 1] == BidiClass.EN) || (runEnd < end && t[runEnd] == BidiClass.EN);
            if (touchesNumber)
            {
                for (var k = i; k < runEnd; k++)
                    t[k] = BidiClass.EN;
            }
            // Continues behind the run, which has been settled as a whole.
            i = runEnd - 1;
        }
        // W6: leftover separators and terminators are neutral
        for (var i = start; i < end; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
                t[i] = BidiClass.ON;
        }
        // W7: European digits in a left-to-right context are left to right
        lastStrong = sos;
        // With no strong character before them, digits take the direction of the line's start: a
        // line of plain numbers becomes L throughout, stays at level 0 and is not reversed.
        for (var i = start; i < end; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R)
                lastStrong = t[i];
            else if (t[i] == BidiClass.EN && lastStrong == BidiClass.L)
                t[i] = BidiClass.L;
        }
    }

    static bool IsNeutral(BidiClass c) => c is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B or BidiClass.BN;

    /// <summary>
    /// Gives each run of neutrals the direction its two sides share, or the paragraph's when they
    /// differ. In a left-to-right line, the space between a Latin and a Hebrew letter becomes L;
    /// between two Hebrew letters it becomes R.
    /// </summary>
    static void ResolveNeutral(BidiClass[] t, int start, int end, BidiClass sos, byte paragraphLevel)
    {
        var embedding = (paragraphLevel & 1) == 1 ? BidiClass.R : BidiClass.L;
        var i = start;
        while (i < end)
        {
            if (!IsNeutral(t[i]))
            {
                i++;
                continue;
            }
            var runStart = i;
            while (i < end && IsNeutral(t[i]))
                i++;
            var before = runStart == start ? sos : Direction(t[runStart - 1]);
            var after = i == end ? sos : Direction(t[i]);
            var resolved = before == after ? before : embedding;
            for (var k = runStart; k < i; k++)
                t[k] = resolved;
        }
    }

    // Numbers count as right to left for the neutrals between them.
    static BidiClass Direction(BidiClass c) => c is BidiClass.L ? BidiClass.L : BidiClass.R;

    static BidiClass Classify(char[] chars, int i, int end)
    {
        int cp = chars[i];
        // Both halves of a surrogate pair are classified by the full code point, so they get the
        // same type.
        if (char.IsHighSurrogate(chars[i]) && i + 1 < end && char.IsLowSurrogate(chars[i + 1]))
            cp = char.ConvertToUtf32(chars[i], chars[i + 1]);
        else if (char.IsLowSurrogate(chars[i]) && i > 0 && char.IsHighSurrogate(chars[i - 1]))
            cp = char.ConvertToUtf32(chars[i - 1], chars[i]);

        // Has to precede the right-to-left test below: Arabic digits such as U+0661 and the Arabic
        // comma U+060C lie in the Arabic block and would otherwise risk being taken for letters.
        switch (cp)
        {
            case >= '0' and <= '9':
            case >= 0x06F0 and <= 0x06F9:
            case 0x00B2 or 0x00B3 or 0x00B9:
                return BidiClass.EN;
            case >= 0x0660 and <= 0x0669:
            case 0x066B or 0x066C:
            case >= 0x0600 and <= 0x0605:
                return BidiClass.AN;
            case '+' or '-' or 0x2212:
                return BidiClass.ES;
            case '#' or '$' or '%' or 0x00B0 or 0x00B1 or 0x066A or 0x2030 or 0x2031:
                return BidiClass.ET;
            case ',' or '.' or '/' or ':' or 0x00A0 or 0x060C or 0x202F:
                return BidiClass.CS;
            case '\t' or 0x1F:
                return BidiClass.S;
            case '\u200E':
                return BidiClass.L;
            case '\u200F':
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            case '\u000C':
                return BidiClass.WS;
        }

        if (TextUtility.IsRightToLeftCodePoint(cp))
            return IsArabicLetterBlock(cp) ? BidiClass.AL : BidiClass.R;

        var cat = cp > 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory(cp) : CharUnicodeInfo.GetUnicodeCategory((char)cp);
        // Other currency signs act like '$', so "€5" stays together. Decimal digits not listed
        // above count as L, and symbols and remaining punctuation fall through to ON.
        return cat switch
        {
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark => BidiClass.NSM,
            UnicodeCategory.Format or UnicodeCategory.Control => BidiClass.BN,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => BidiClass.B,
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber
                or UnicodeCategory.SpacingCombiningMark => BidiClass.L,
            UnicodeCategory.DecimalDigitNumber => BidiClass.L,
            _ => BidiClass.ON,
        };
    }

    /// <summary>
    /// Separates AL from R, which decides whether digits that follow become AN. The ranges from
    /// 0xFB50 up cover presentation forms, needed because the characters have already been shaped
    /// when they are classified. Hebrew letters at 0x05D0 and above lie outside and give R.
    /// </summary>
    static bool IsArabicLetterBlock(int cp) =>
        cp is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    /// <summary>
    /// Builds a new map on each call, so LoadData can add to it without touching the table in use.
    /// </summary>
    static Dictionary<int, int> DefaultMirrors()
    {
        // Partners stand side by side and are entered in both directions, so the length has to
        // stay even.
        const string pairs = "()[]{}<>\u00AB\u00BB\u2039\u203A";
        var map = new Dictionary<int, int>();
        for (var i = 0; i < pairs.Length; i += 2)
        {
            map[pairs[i]] = pairs[i + 1];
            map[pairs[i + 1]] = pairs[i];
        }
        return map;
    }
}
