/*
 * Reads JSON in two stages: ParseJsonToPropertyTree lets StrictJsonReader try first and, when that
 * returns null, reads the same text again with Parse, which is more tolerant and words the errors.
 * Parse is a single loop over the characters that calls itself for each nested bracket; the nested
 * call reports the index of its closing bracket through end, and the caller goes on after it.
 * Array items are stored under their index as key. Write walks a tree the other way and leaves
 * those keys out.
 */
using System.Globalization;
using System.Text;

namespace Quarnel;

/// <summary>
/// Reads JSON text into a <see cref="PropertyTree"/> that remembers the kind of every scalar, and writes a
/// tree back as compact text. Malformed text, including a document cut off before its closing bracket,
/// fails with <see cref="InvalidJsonFormatException"/>.
/// </summary>
public static class JsonParser
{
    /// <summary>Deeper documents are refused, so hostile input cannot exhaust the stack.</summary>
    public const int MaxDepth = 512;

    const int ContextBefore = 10;
    const int ContextLength = 30;

    public static PropertyTree ParseJsonToPropertyTree(string json, int start, out int end)
    {
        end = start;
        // Empty or null text is an empty tree, not an error, with end left at start.
        if (string.IsNullOrEmpty(json))
        {
            return new PropertyTree();
        }

        ArgumentOutOfRangeException.ThrowIfNegative(start);
        // A start just behind a '[' means the array is already open: for "[1,2]" and 1, reading
        // begins at the first item and ends at the ']'. The strict reader is passed over, and
        // depth 1 tells Parse that a bracket is open.
        bool sequential = start >= 1 && start <= json.Length && json[start - 1] == '[';
        var keys = new JsonKeyCache();
        if (!sequential)
        {
            // Nearly every document is strict JSON: one quick descent reads it, and anything else is read
            // again below, where every lenient rule and error text lives.
            var strict = StrictJsonReader.TryRead(json, start, keys, out end);
            if (strict is not null)
            {
                return strict;
            }
        }

        return Parse(json, start, out end, sequential ? 1 : 0, keys);
    }

    /// <summary>The lenient reader alone, without the strict reader in front of it.</summary>
    internal static PropertyTree ParseLenient(string json, int start, out int end)
    {
        end = start;
        bool sequential = start >= 1 && start <= json.Length && json[start - 1] == '[';
        return Parse(json, start, out end, sequential ? 1 : 0, new JsonKeyCache());
    }

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree)
    {
        ArgumentNullException.ThrowIfNull(propertyTree);
        var builder = new StringBuilder(256);
        Write(propertyTree, builder);
        return builder.ToString();
    }

    /// <summary>Appends the compact JSON of the tree.</summary>
    public static void Write(PropertyTree tree, StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(builder);
        bool array = tree.HasSequentialLayout;
        builder.Append(array ? '[' : '{');
        bool first = true;
        // Scalars are written before nested trees, so {"a":{},"b":1} comes out as {"b":1,"a":{}}.
        int count = tree.PropertyCount;
        for (int i = 0; i < count; i++)
        {
            var (key, property) = tree.GetPropertyAt(i);
            AppendMemberStart(builder, key, array, ref first);
            // Only a JsonProperty that asks for no quotes goes out raw; any other property is
            // quoted and escaped.
            if (property is JsonProperty { EnquoteValue: false })
            {
                builder.Append(property.Value);
            }
            else
            {
                AppendQuotedEscaped(builder, property.Value);
            }
        }

        count = tree.PropertyTreeCount;
        for (int i = 0; i < count; i++)
        {
            var (key, child) = tree.GetPropertyTreeAt(i);
            AppendMemberStart(builder, key, array, ref first);
            Write(child, builder);
        }

        builder.Append(array ? ']' : '}');
    }

    // The comma before every member but the first, and the quoted key where the tree is an object.
    static void AppendMemberStart(StringBuilder builder, string key, bool array, ref bool first)
    {
        if (!first)
        {
            builder.Append(',');
        }

        first = false;
        // Items of an array lose their index keys here; reading counts them anew.
        if (!array)
        {
            AppendQuotedEscaped(builder, key);
            builder.Append(':');
        }
    }

    internal static void AppendQuotedEscaped(StringBuilder builder, string? value)
    {
        builder.Append('"');
        JsonText.AppendEscaped(builder, value);
        builder.Append('"');
    }

    // depth 0: the outermost call, not opened by a bracket; its first bracket's tree is the result.
    static PropertyTree Parse(string json, int start, out int end, int depth, JsonKeyCache keys)
    {
        end = start;
        var tree = new PropertyTree();
        bool opened = depth > 0;
        // The caller passes the index just after the bracket, so the bracket itself is one back;
        // it decides which closing bracket is accepted.
        char opener = opened && start >= 1 ? json[start - 1] : '\0';
        bool array = opened && opener == '[';
        int index = 0;
        // An empty key means that none is waiting. An array reads no keys, so it starts with "0"
        // and expects a value at once.
        string currentKey = array ? "0" : string.Empty;
        bool readingKey = false;
        bool readingValue = array;
        bool inQuotes = false;
        bool quoted = false;
        // The token is the slice from tokenStart up to tokenEnd; -1 means not begun or not ended.
        // No text is copied until an escape makes the slice differ from the value, and from then
        // on buffer holds it.
        int tokenStart = -1;
        int tokenEnd = -1;
        StringBuilder? buffer = null;
        // Tells a blank text, which gives an empty tree, from one that was cut off.
        bool processedAny = false;

        for (int i = start; i < json.Length; i++)
        {
            char c = json[i];
            if (!inQuotes && IsWhiteSpace(c))
            {
                // A blank ends a bare token but not the value: "12 ," is fine, while "1 2" fails
                // at the 2 because tokenEnd is set.
                if (readingValue && tokenStart >= 0 && tokenEnd < 0 && !quoted)
                {
                    tokenEnd = i;
                }

                continue;
            }

            processedAny = true;

            if (c == '\\')
            {
                if (!readingKey && !readingValue)
                {
                    throw NotAllowed(json, i, c);
                }

                if (!inQuotes && (tokenStart < 0 || tokenEnd >= 0 || quoted))
                {
                    if (quoted || tokenEnd >= 0)
                    {
                        throw ValueAlreadyRead(json, i, c);
                    }

                    tokenStart = i;
                }

                // The first escape copies what was read so far: in "ab\n" the buffer starts with
                // ab, and DecodeEscape adds the line feed.
                buffer ??= new StringBuilder(json, tokenStart, i - tokenStart, Math.Max(16, (i - tokenStart) * 2));
                i = DecodeEscape(json, i + 1, buffer);
                continue;
            }

            if (inQuotes && c != '"')
            {
                // Inside a string everything up to the next quote or backslash is taken as it stands.
                int stop = json.AsSpan(i).IndexOfAny('"', '\\');
                int next = stop < 0 ? json.Length : i + stop;
                buffer?.Append(json, i, next - i);
                // One back, since the loop adds one and the quote or backslash must still be seen.
                // Without a closing quote the loop runs out and the error after it is thrown.
                i = next - 1;
                continue;
            }

            // A delimiter first ends the value before it and then, in the switch below, acts as
            // punctuation itself.
            if (readingValue && !inQuotes && (c == ',' || c == '}' || c == ']'))
            {
                bool hasToken = quoted || tokenStart >= 0;
                if (!hasToken)
                {
                    // Where a value is expected, only the empty array "[]" may close without one;
                    // in "[1,]" index is already 1, so it fails.
                    if (!(array && c == ']' && index == 0))
                    {
                        throw Error(json, i, "Read a '" + c + "' character, but the value before it is empty.");
                    }

                    readingValue = false;
                }
                else
                {
                    string text = buffer?.ToString() ?? json.Substring(tokenStart, (tokenEnd >= 0 ? tokenEnd : i) - tokenStart);
                    // Just bare text is classified, so "true" in quotes stays a string.
                    tree.AddParsedProperty(currentKey, quoted ? new JsonProperty(text, JsonObjectType.String) : Classify(text));
                    readingValue = false;
                    quoted = false;
                    tokenStart = tokenEnd = -1;
                    buffer = null;
                    currentKey = string.Empty;
                }
            }

            switch (c)
            {
                case '"':
                    // A key was read but no ':' followed, as in {"a" "b".
                    if (!readingKey && !readingValue && currentKey.Length > 0)
                    {
                        throw Error(json, i, "Read a '\"' character, but the key '" + currentKey + "' has no value.");
                    }

                    if (!readingKey && !readingValue)
                    {
                        readingKey = true;
                        inQuotes = true;
                        tokenStart = i + 1;
                    }
                    else if (readingValue)
                    {
                        if (inQuotes)
                        {
                            // Stays set until the next delimiter, so a second value or a stray
                            // character after the string is refused.
                            quoted = true;
                            inQuotes = false;
                            tokenEnd = i;
                        }
                        else if (quoted)
                        {
                            throw ValueAlreadyRead(json, i, c);
                        }
                        else if (tokenStart >= 0)
                        {
                            throw Error(json, i, "Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");
                        }
                        else
                        {
                            inQuotes = true;
                            tokenStart = i + 1;
                        }
                    }
                    else
                    {
                        // Names without escapes go through the cache to share one string among
                        // equal names; a name with escapes comes from the buffer and is not
                        // cached.
                        currentKey = buffer?.ToString() ?? keys.Get(json.AsSpan(tokenStart, i - tokenStart));
                        readingKey = false;
                        inQuotes = false;
                        tokenStart = -1;
                        buffer = null;
                    }

                    break;

                case ',':
                    // An array moves on to its next index. In an object just a waiting key is
                    // refused, so a trailing comma as in {"a":1,} passes.
                    if (array)
                    {
                        index++;
                        currentKey = JsonKeyCache.Index(index);
                        readingValue = true;
                    }
                    else if (currentKey.Length > 0)
                    {
                        throw Error(json, i, "Read a ',' character, but the key '" + currentKey + "' has no value.");
                    }

                    break;

                case ':':
                    if (currentKey.Length == 0)
                    {
                        throw Error(json, i, "Read a ':' character, but there is no key before it.");
                    }

                    if (readingValue)
                    {
                        throw ValueAlreadyRead(json, i, c);
                    }

                    readingValue = true;
                    break;

                case '{':
                case '[':
                    if (readingValue && (quoted || tokenStart >= 0))
                    {
                        throw ValueAlreadyRead(json, i, c);
                    }

                    if (opened && !readingValue)
                    {
                        throw Error(json, i, "Read a '" + c + "' character, but no value is expected here.");
                    }

                    if (currentKey.Length == 0 && opened)
                    {
                        throw Error(json, i, "Read a '" + c + "' character, but there is no key before it.");
                    }

                    // The outermost call has depth 0, so 512 open brackets are accepted and the
                    // 513th is refused before the recursion goes deeper.
                    if (depth + 1 > MaxDepth)
                    {
                        throw Error(json, i, "The document is nested deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels.");
                    }

                    var nested = Parse(json, i + 1, out int nestedEnd, depth + 1, keys);
                    // Without a key this must be the outermost call, as the checks above threw for
                    // the others. The first bracket's tree is the whole result; text behind it is
                    // not read, and end tells where reading stopped.
                    if (currentKey.Length == 0)
                    {
                        end = nestedEnd;
                        return nested;
                    }

                    tree.AddParsedTree(currentKey, nested);
                    // Continues at the nested closing bracket, which the loop steps over. The
                    // value is complete, so a following ',' finds readingValue false and adds
                    // nothing.
                    i = nestedEnd;
                    currentKey = string.Empty;
                    readingValue = false;
                    break;

                case ']':
                case '}':
                    if (!opened)
                    {
                        throw Error(json, i, "Read a '" + c + "' character, but no object or array is open.");
                    }

                    if ((c == ']') != array)
                    {
                        throw Error(json, i, "Read a '" + c + "' character, but the open " + (array ? "array" : "object") + " was not closed with it.");
                    }

                    // Arrays are exempt because "[]" still holds its starting key "0".
                    if (currentKey.Length > 0 && !array)
                    {
                        throw Error(json, i, "Read a '" + c + "' character, but the key '" + currentKey + "' has no value.");
                    }

                    end = i;
                    // Set even when the tree is empty, so "[]" is written back as an array and not
                    // as {}.
                    tree.HasSequentialLayout = c == ']';
                    return tree;

                default:
                    if (readingValue)
                    {
                        if (quoted || tokenEnd >= 0)
                        {
                            throw ValueAlreadyRead(json, i, c);
                        }

                        if (tokenStart < 0)
                        {
                            tokenStart = i;
                        }
                        else
                        {
                            // Without a buffer the slice simply grows; its text is cut out when a
                            // delimiter arrives.
                            buffer?.Append(c);
                        }
                    }
                    else if (!readingKey)
                    {
                        throw Error(json, i, string.Format(CultureInfo.InvariantCulture,
                            "Read a '{0}' character, but because currently not parsing neither key, nor value, this is not allowed.", c));
                    }

                    break;
            }
        }

        // A complete tree returns from inside the loop, so getting here with anything read means a
        // closing bracket is missing.
        if (opened || processedAny)
        {
            throw Error(json, json.Length, "The text ended before the closing bracket.");
        }

        return tree;
    }

    static int DecodeEscape(string json, int i, StringBuilder buffer)
    {
        if (i >= json.Length)
        {
            throw Error(json, json.Length, "The text ended before the closing bracket.");
        }

        char c = json[i];
        switch (c)
        {
            case '"':
            case '\\':
            case '/':
                buffer.Append(c);
                return i;
            case 'b':
                buffer.Append('\b');
                return i;
            case 'f':
                buffer.Append('\f');
                return i;
            case 'n':
                buffer.Append('\n');
                return i;
            case 'r':
                buffer.Append('\r');
                return i;
            case 't':
                buffer.Append('\t');
                return i;
            case 'u':
                // Clipped to what is left of the text, so a sequence cut off at the end gets the
                // format error below and not a range exception.
                string digits = json.Substring(i + 1, Math.Min(4, json.Length - i - 1));
                if (digits.Length < 4 || !int.TryParse(digits, NumberStyles.HexNumber | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                        CultureInfo.InvariantCulture, out int code))
                {
                    throw new InvalidJsonFormatException(string.Format(CultureInfo.InvariantCulture,
                        "The incoming unicode sequence '0x{0}' can not be parsed to an integer!", digits));
                }

                // One sequence gives one UTF-16 unit; a character beyond U+FFFF arrives as two
                // sequences that make up its surrogate pair.
                buffer.Append((char)code);
                return i + 4;
            default:
                throw new InvalidJsonFormatException(string.Format(CultureInfo.InvariantCulture,
                    "The incoming character '{0}' ({1}) is not a valid escaped character!", c, (int)c));
        }
    }

    static JsonProperty Classify(string text)
    {
        switch (text)
        {
            case "true":
            case "false":
                return new JsonProperty(text, JsonObjectType.Boolean);
            case "null":
                return new JsonProperty(text, JsonObjectType.Null);
        }

        if (JsonUtility.IsValidJsonNumber(text))
        {
            return new JsonProperty(text, JsonObjectType.Number);
        }

        // A bare word such as abc is tolerated: it is logged and kept as a string. The literals
        // above match by case, so True ends up here too.
        Log.ErrorFormat("The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates", text);
        return new JsonProperty(text, JsonObjectType.String);
    }

    /// <summary>
    /// U+FEFF is listed because char.IsWhiteSpace does not count it, so a byte order mark before
    /// the text is skipped. Below U+0080 just the four JSON blanks count.
    /// </summary>
    internal static bool IsWhiteSpace(char c) => c == ' ' || c == '\n' || c == '\r' || c == '\t' || (c > '\u007f' && (c == '\uFEFF' || char.IsWhiteSpace(c)));

    static InvalidJsonFormatException NotAllowed(string json, int i, char c) =>
        Error(json, i, string.Format(CultureInfo.InvariantCulture,
            "Read a '{0}' character, but because currently not parsing neither key, nor value, this is not allowed.", c));

    static InvalidJsonFormatException ValueAlreadyRead(string json, int i, char c) =>
        Error(json, i, "Read a '" + c + "' character, but the value before it has already been read.");

    static InvalidJsonFormatException Error(string json, int index, string what)
    {
        // The quoted piece is clipped to the text: for index 50 of 60 characters it starts at 40
        // and is 20 long.
        int from = Math.Max(0, index - ContextBefore);
        int length = Math.Min(ContextLength, Math.Max(0, json.Length - from));
        return new InvalidJsonFormatException(string.Format(CultureInfo.InvariantCulture,
            "JSON error at '{0}' '{1}': {2}", index, json.Substring(from, length), what));
    }
}
