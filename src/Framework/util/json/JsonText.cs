/*
 * Escapes text for use inside a JSON string literal, without adding the surrounding quotes. Both
 * entry points look for the first character to escape and pass text without one through unchanged.
 * Escape returns a string and leaves the rewriting to AppendEscaped, which writes straight into a
 * builder.
 */
using System.Text;

namespace Quarnel;

/// <summary>String-literal escaping shared by the tree writer and the object serializer.</summary>
static class JsonText
{
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        int first = FirstToEscape(value);
        if (first < 0)
        {
            // Hands back the same string instance, so text with nothing to escape costs no
            // allocation.
            return value;
        }

        var builder = new StringBuilder(value.Length + 16);
        AppendEscaped(builder, value);
        return builder.ToString();
    }

    public static void AppendEscaped(StringBuilder builder, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        int first = FirstToEscape(value);
        if (first < 0)
        {
            builder.Append(value);
            return;
        }

        // Everything before first is known to need no escape and is copied in one go.
        builder.Append(value, 0, first);
        for (int i = first; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                default:
                    // Control characters without a short form land here, so U+0001 becomes a
                    // backslash, u and 0001. Surrogates lie outside the ranges and are copied,
                    // which keeps pairs together.
                    if (NeedsUnicodeEscape(c))
                    {
                        builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }
    }

    static int FirstToEscape(string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            // Must flag every character that AppendEscaped changes, or text would go out with it
            // unescaped. The U+007F bound spares ordinary ASCII the long check, so a new range
            // below it in NeedsUnicodeEscape needs a test here as well.
            if (c < ' ' || c == '"' || c == '\\' || (c >= '\u007f' && NeedsUnicodeEscape(c)))
            {
                return i;
            }
        }

        return -1;
    }

    // Control and invisible formatting characters that some readers mangle.
    static bool NeedsUnicodeEscape(char c) =>
        c < ' '
        || (c >= '\u007f' && c <= '\u009f')
        || c == '\u00ad'
        || (c >= '\u0600' && c <= '\u0604')
        || c == '\u070f'
        || c == '\u17b4' || c == '\u17b5'
        || (c >= '\u200c' && c <= '\u200f')
        || (c >= '\u2028' && c <= '\u202f')
        || (c >= '\u2060' && c <= '\u206f')
        || c == '\ufeff'
        || c >= '\ufff0';
}
