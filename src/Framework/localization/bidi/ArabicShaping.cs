using System.Globalization;

namespace Quarnel.Localization.Bidi;

/// <summary>
/// Arabic joining: each letter takes the presentation form (isolated, initial, medial, final) that
/// its joining neighbours call for, and lam followed by alef becomes one ligature. Marks between
/// letters are transparent to joining. Without loaded data, text passes through unchanged.
/// </summary>
static class ArabicShaping
{
    static Dictionary<int, ArabicLetterForms> letterForms = new();
    static Dictionary<int, LamAlefLigature> ligatures = new();
    static HashSet<int> joinCausing = new() { 0x0640, 0x200D };

    public static bool HasData => letterForms.Count > 0;

    public static void Load(BidiData data)
    {
        var forms = new Dictionary<int, ArabicLetterForms>();
        foreach (var letter in data.letters)
            forms[letter.letter] = letter;
        var ligs = new Dictionary<int, LamAlefLigature>();
        foreach (var lig in data.ligatures)
        {
            if (lig.first == 0x0644)
                ligs[lig.second] = lig;
        }
        letterForms = forms;
        ligatures = ligs;
        joinCausing = data.joinCausing.Count > 0 ? new HashSet<int>(data.joinCausing) : new HashSet<int> { 0x0640, 0x200D };
    }

    /// <summary>Writes the shaped text into <paramref name="dest"/> (at least as long as the text); returns its length.</summary>
    public static int Shape(string text, char[] dest)
    {
        var n = 0;
        var forms = letterForms;
        if (forms.Count == 0)
        {
            text.CopyTo(0, dest, 0, text.Length);
            return text.Length;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!forms.TryGetValue(c, out var form))
            {
                dest[n++] = c;
                continue;
            }
            var joinsBefore = JoinsForward(PreviousJoiningChar(text, i));
            if (c == 0x0644 && NextNonTransparent(text, i) is var next && next >= 0 && ligatures.TryGetValue(text[next], out var lig))
            {
                var shaped = joinsBefore && lig.final != 0 ? lig.final : lig.isolated;
                dest[n++] = shaped != 0 ? (char)shaped : c;
                // keep the marks between lam and alef, drop the alef itself
                for (var k = i + 1; k < next; k++)
                    dest[n++] = text[k];
                i = next;
                continue;
            }
            var joinsAfter = CanJoinForward(form) && JoinsBackward(NextJoiningChar(text, i));
            var chosen = (joinsBefore && form.final != 0, joinsAfter) switch
            {
                (true, true) => form.medial != 0 ? form.medial : form.final,
                (true, false) => form.final,
                (false, true) => form.initial != 0 ? form.initial : form.isolated,
                _ => form.isolated,
            };
            dest[n++] = chosen != 0 ? (char)chosen : c;
        }
        return n;
    }

    static bool CanJoinForward(ArabicLetterForms form) => form.initial != 0 || form.medial != 0;

    static bool JoinsForward(int c)
    {
        if (c < 0)
            return false;
        if (joinCausing.Contains(c))
            return true;
        return letterForms.TryGetValue(c, out var f) && CanJoinForward(f);
    }

    static bool JoinsBackward(int c)
    {
        if (c < 0)
            return false;
        if (joinCausing.Contains(c))
            return true;
        return letterForms.TryGetValue(c, out var f) && f.final != 0;
    }

    static int PreviousJoiningChar(string text, int i)
    {
        for (var k = i - 1; k >= 0; k--)
        {
            if (!IsTransparent(text[k]))
                return text[k];
        }
        return -1;
    }

    static int NextJoiningChar(string text, int i)
    {
        var k = NextNonTransparent(text, i);
        return k < 0 ? -1 : text[k];
    }

    static int NextNonTransparent(string text, int i)
    {
        for (var k = i + 1; k < text.Length; k++)
        {
            if (!IsTransparent(text[k]))
                return k;
        }
        return -1;
    }

    static bool IsTransparent(char c)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        // zero-width joiner and non-joiner are not transparent: one joins, the other breaks the join
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            || (cat == UnicodeCategory.Format && c != '\u200C' && c != '\u200D');
    }
}
