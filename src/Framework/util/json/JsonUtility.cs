/*
 * Holds independent helpers for JSON work that share no changing state. The number check walks a
 * span once, with an index that SkipDigits advances. PrettyPrintJson makes one pass over finished
 * text, tracking the nesting depth and whether it is inside a string. GetSerializableFields
 * filters reflected fields by their attributes, and SerializableFieldsCache builds its member
 * lists from the result.
 */
using System.Reflection;
using System.Text;

namespace Quarnel;

/// <summary>Number check, re-indentation and the serializer's field selection.</summary>
public static class JsonUtility
{
    /// <summary>Types written as unquoted numbers.</summary>
    public static readonly IReadOnlySet<Type> NumberTypes = new HashSet<Type>
    {
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong),
        typeof(float), typeof(double), typeof(decimal),
    };

    /// <summary>True exactly for the JSON number grammar: -?(0|[1-9]\d*)(\.\d+)?([eE][+-]?\d+)?</summary>
    public static bool IsValidJsonNumber(string? val) => val is not null && IsValidJsonNumber(val.AsSpan());

    /// <summary>The number check on a slice of a document, so a reader can check before it copies the text.</summary>
    internal static bool IsValidJsonNumber(ReadOnlySpan<char> val)
    {
        int n = val.Length;
        if (n == 0)
        {
            return false;
        }

        int i = 0;
        if (val[i] == '-')
        {
            i++;
        }

        // A lone minus sign ends here; the next test would read past the end of the span.
        if (i >= n)
        {
            return false;
        }

        // A leading zero must stand alone: for 01 the index stops at 1, neither a fraction nor an
        // exponent follows, and the final comparison with length 2 fails.
        if (val[i] == '0')
        {
            i++;
        }
        else if (val[i] >= '1' && val[i] <= '9')
        {
            SkipDigits(val, ref i);
        }
        else
        {
            return false;
        }

        if (i < n && val[i] == '.')
        {
            i++;
            // A point needs at least one digit after it, so "1." fails; the exponent below has the
            // same rule, so "1e+" fails.
            if (SkipDigits(val, ref i) == 0)
            {
                return false;
            }
        }

        if (i < n && (val[i] == 'e' || val[i] == 'E'))
        {
            i++;
            if (i < n && (val[i] == '+' || val[i] == '-'))
            {
                i++;
            }

            if (SkipDigits(val, ref i) == 0)
            {
                return false;
            }
        }

        // Leftover characters make the text invalid: 12x stops at index 2 of 3.
        return i == n;
    }

    // Moves past a run of ASCII digits; how many there were.
    static int SkipDigits(ReadOnlySpan<char> val, ref int i)
    {
        int start = i;
        while (i < val.Length && char.IsAsciiDigit(val[i]))
        {
            i++;
        }

        return i - start;
    }

    /// <summary>Re-indents compact JSON with tabs and line feeds; text inside strings is left alone.</summary>
    public static string PrettyPrintJson(string str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return str ?? string.Empty;
        }

        var builder = new StringBuilder(str.Length * 2);
        int level = 0;
        bool inString = false;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            if (c == '"')
            {
                // A quote is escaped only after an odd run of backslashes. One backslash before it
                // keeps the string open; two are an escaped backslash, so the quote ends the
                // string.
                int backslashes = 0;
                for (int j = i - 1; j >= 0 && str[j] == '\\'; j--)
                {
                    backslashes++;
                }

                if (backslashes % 2 == 0)
                {
                    inString = !inString;
                }

                builder.Append(c);
                continue;
            }

            if (inString)
            {
                builder.Append(c);
                continue;
            }

            // Whitespace already present between tokens is copied too, so only compact input comes
            // out evenly indented.
            switch (c)
            {
                case '{':
                case '[':
                    builder.Append(c);
                    // The level rises before the line break, so the content sits one tab deeper.
                    // An empty {} therefore becomes a brace, a line with one tab, and a brace.
                    level++;
                    NewLine(builder, level);
                    break;
                case '}':
                case ']':
                    // Lowered before the line break, so the closing bracket lines up with the line
                    // that opened it.
                    level--;
                    NewLine(builder, level);
                    builder.Append(c);
                    break;
                case ',':
                    builder.Append(c);
                    NewLine(builder, level);
                    break;
                case ':':
                    builder.Append(c).Append(' ');
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// The fields written and read for a type: its instance fields and then its bases', in declaration
    /// order, without constants and callbacks, following the serialization markers.
    /// </summary>
    public static List<FieldInfo> GetSerializableFields(Type type, Type[]? ignoreFieldAttributesTypes)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new List<FieldInfo>();
        foreach (var field in ReflectionUtility.GetAllFieldsForType(type))
        {
            // Constants belong to the type rather than the instance, and delegates have no JSON
            // form.
            if (field.IsLiteral || typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                continue;
            }

            bool marked = field.IsDefined(typeof(SerializeToJsonAttribute), false);
            bool excluded = field.IsDefined(typeof(DontSerializeToJsonAttribute), false);
            // Public fields are in unless excluded, and the JSON marker overrides NonSerialized.
            // Other fields are out unless marked. The exclusion attribute wins over every marker
            // in both cases.
            if (field.IsPublic)
            {
                if (excluded || (field.IsDefined(typeof(NonSerializedAttribute), false) && !marked))
                {
                    continue;
                }
            }
            else if (excluded || !(marked || EngineSerializationMarkers.IsMarkedSerialized(field)))
            {
                continue;
            }

            // Runs after the marker rules, so a caller's ignore list drops even a field that is
            // explicitly marked.
            if (ignoreFieldAttributesTypes is { Length: > 0 } && Array.Exists(ignoreFieldAttributesTypes, a => field.IsDefined(a, false)))
            {
                continue;
            }

            result.Add(field);
        }

        return result;
    }

    static void NewLine(StringBuilder builder, int level)
    {
        builder.Append('\n');
        for (int i = 0; i < level; i++)
        {
            builder.Append('\t');
        }
    }
}
