using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quarnel;

/// <summary>
/// Reads a document that keeps to strict JSON in one descent. It gives up (returns none, having changed
/// nothing and logged nothing) at anything the lenient reader of <see cref="JsonParser"/> treats in its
/// own way: a bare word, an empty key, a stray or trailing comma, an escape outside a string or not of
/// the strict form, a repeated key, text cut off. That reader then reads the whole document, so those
/// cases keep their results, log lines and error texts.
/// </summary>
/// <remarks>
/// The reading pass makes no trees: it records each tree's members, as places in the text, in one
/// pooled table, a tree's members side by side once its closing bracket is read. The trees are then
/// made from the root down, each at its exact size with its values right after it, so a writer walking
/// a tree reads its memory in order, and nothing is made for a document that turns out not strict.
/// </remarks>
sealed class StrictJsonReader
{
    readonly string json;
    readonly JsonKeyCache keys;

    // The members read so far of each open tree, one list per depth, reused by the next tree there.
    readonly List<List<Member>> membersAt = [];

    // Every closed tree's members, tree after tree, and where each tree's run starts and ends.
    Member[] table = [];
    int tableCount;
    Run[] runs = [];
    int runCount;
    StringBuilder? unescaped;
    int position;

    StrictJsonReader(string json, JsonKeyCache keys)
    {
        this.json = json;
        this.keys = keys;
    }

    /// <summary>The root tree that starts at the first bracket at or after <paramref name="start"/>, or none.</summary>
    public static PropertyTree? TryRead(string json, int start, JsonKeyCache keys, out int end)
    {
        end = start;
        var reader = new StrictJsonReader(json, keys) { position = start };
        reader.SkipWhiteSpace();
        if (reader.position >= json.Length)
        {
            return null;
        }

        char opener = json[reader.position];
        if (opener != '{' && opener != '[')
        {
            return null;
        }

        reader.position++;
        try
        {
            int root = reader.ReadTree(opener == '[', 1);
            var tree = root < 0 ? null : reader.Make(root);
            if (tree is not null)
            {
                end = reader.position - 1;
            }

            return tree;
        }
        finally
        {
            reader.ReturnTables();
        }
    }

    // Reads after an opening bracket up to and including its closing bracket; the tree's run, or -1.
    int ReadTree(bool array, int depth)
    {
        if (membersAt.Count < depth)
        {
            membersAt.Add([]);
        }

        var members = membersAt[depth - 1];
        members.Clear();
        char closer = array ? ']' : '}';

        SkipWhiteSpace();
        if (At(closer))
        {
            position++;
            return Close(array, members);
        }

        int index = 0;
        while (true)
        {
            string key;
            if (array)
            {
                key = JsonKeyCache.Index(index++);
            }
            else
            {
                SkipWhiteSpace();
                if (!At('"'))
                {
                    return -1;
                }

                position++;
                if (!ReadString(out int start, out int length, out string? decoded) || length == 0)
                {
                    return -1;
                }

                key = decoded ?? keys.Get(json.AsSpan(start, length));
                SkipWhiteSpace();
                if (!At(':'))
                {
                    return -1;
                }

                position++;
            }

            SkipWhiteSpace();
            if (position >= json.Length)
            {
                return -1;
            }

            char c = json[position];
            if (c == '{' || c == '[')
            {
                if (depth + 1 > JsonParser.MaxDepth)
                {
                    return -1;
                }

                position++;
                int child = ReadTree(c == '[', depth + 1);
                if (child < 0)
                {
                    return -1;
                }

                members.Add(new Member(key, child, JsonObjectType.Object, 0, 0, null));
            }
            else if (c == '"')
            {
                position++;
                if (!ReadString(out int start, out int length, out string? decoded))
                {
                    return -1;
                }

                members.Add(new Member(key, -1, JsonObjectType.String, start, length, decoded));
            }
            else
            {
                int start = position;
                var kind = ReadLiteral();
                if (kind is null)
                {
                    return -1;
                }

                members.Add(new Member(key, -1, kind.Value, start, position - start, null));
            }

            SkipWhiteSpace();
            if (position >= json.Length)
            {
                return -1;
            }

            c = json[position++];
            if (c == closer)
            {
                return Close(array, members);
            }

            if (c != ',')
            {
                return -1;
            }
        }
    }

    int Close(bool array, List<Member> members)
    {
        int count = members.Count;
        if (tableCount + count > table.Length)
        {
            table = Grow(table, tableCount + count);
        }

        int trees = 0;
        for (int i = 0; i < count; i++)
        {
            var member = members[i];
            table[tableCount + i] = member;
            if (member.Child >= 0)
            {
                trees++;
            }
        }

        if (runCount == runs.Length)
        {
            runs = Grow(runs, runCount + 1);
        }

        runs[runCount] = new Run(tableCount, count, trees, array);
        tableCount += count;
        return runCount++;
    }

    // The tree of a run and, below it, its subtrees; none when a key repeats.
    PropertyTree? Make(int index)
    {
        var run = runs[index];
        var tree = new PropertyTree(run.Count - run.Trees, run.Trees, run.Array);
        var members = table.AsSpan(run.First, run.Count);
        foreach (ref readonly var member in members)
        {
            if (member.Child < 0 && !tree.TryAddParsedProperty(member.Key, new JsonProperty(member.Text ?? Literal(member), member.Kind)))
            {
                return null;
            }
        }

        if (run.Trees > 0)
        {
            foreach (ref readonly var member in members)
            {
                if (member.Child >= 0 && (Make(member.Child) is not { } child || !tree.TryAddParsedTree(member.Key, child)))
                {
                    return null;
                }
            }
        }

        return tree;
    }

    static T[] Grow<T>(T[] old, int needed)
    {
        var grown = ArrayPool<T>.Shared.Rent(Math.Max(needed, Math.Max(64, old.Length * 2)));
        old.AsSpan().CopyTo(grown);
        Return(old);
        return grown;
    }

    static void Return<T>(T[] array)
    {
        if (array.Length > 0)
        {
            ArrayPool<T>.Shared.Return(array, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        }
    }

    void ReturnTables()
    {
        Return(table);
        Return(runs);
        table = [];
        runs = [];
    }

    string Literal(in Member member) => member.Kind switch
    {
        JsonObjectType.Boolean => json[member.Start] == 't' ? "true" : "false",
        JsonObjectType.Null => "null",
        _ => json.Substring(member.Start, member.Length),
    };

    // After the opening quote; leaves the position after the closing one. A string without escapes is
    // the slice start..start+length; one with escapes comes back decoded.
    bool ReadString(out int start, out int length, out string? decoded)
    {
        start = position;
        length = 0;
        decoded = null;
        int stop = json.AsSpan(start).IndexOfAny('"', '\\');
        if (stop < 0)
        {
            return false;
        }

        if (json[start + stop] == '"')
        {
            length = stop;
            position = start + stop + 1;
            return true;
        }

        var builder = unescaped ??= new StringBuilder(64);
        builder.Clear();
        int i = start;
        while (true)
        {
            stop = json.AsSpan(i).IndexOfAny('"', '\\');
            if (stop < 0)
            {
                return false;
            }

            builder.Append(json, i, stop);
            i += stop;
            if (json[i] == '"')
            {
                position = i + 1;
                decoded = builder.ToString();
                length = decoded.Length;
                return true;
            }

            if (i + 1 >= json.Length)
            {
                return false;
            }

            char e = json[i + 1];
            switch (e)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(e);
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u':
                    if (i + 6 > json.Length || !TryHex(json.AsSpan(i + 2, 4), out char code))
                    {
                        return false;
                    }

                    builder.Append(code);
                    i += 4;
                    break;
                default:
                    return false;
            }

            i += 2;
        }
    }

    // true, false, null or a number, up to the character that ends an unquoted value.
    JsonObjectType? ReadLiteral()
    {
        int start = position;
        while (position < json.Length)
        {
            char c = json[position];
            if (c < 128 ? LiteralStops[c] : JsonParser.IsWhiteSpace(c))
            {
                break;
            }

            position++;
        }

        var text = json.AsSpan(start, position - start);
        if (text.SequenceEqual("true") || text.SequenceEqual("false"))
        {
            return JsonObjectType.Boolean;
        }

        if (text.SequenceEqual("null"))
        {
            return JsonObjectType.Null;
        }

        return JsonUtility.IsValidJsonNumber(text) ? JsonObjectType.Number : null;
    }

    // The ASCII characters that end an unquoted value (beyond them only white space does).
    static readonly bool[] LiteralStops = MakeLiteralStops();

    static bool[] MakeLiteralStops()
    {
        var stops = new bool[128];
        foreach (char c in ",}]:\"{[\\")
        {
            stops[c] = true;
        }

        for (char c = '\0'; c < 128; c++)
        {
            stops[c] |= JsonParser.IsWhiteSpace(c);
        }

        return stops;
    }

    static bool TryHex(ReadOnlySpan<char> digits, out char code)
    {
        int value = 0;
        foreach (char d in digits)
        {
            int v = char.IsAsciiDigit(d) ? d - '0' : d is >= 'a' and <= 'f' ? d - 'a' + 10 : d is >= 'A' and <= 'F' ? d - 'A' + 10 : -1;
            if (v < 0)
            {
                code = '\0';
                return false;
            }

            value = (value << 4) | v;
        }

        code = (char)value;
        return true;
    }

    bool At(char c) => position < json.Length && json[position] == c;

    void SkipWhiteSpace()
    {
        while (position < json.Length && JsonParser.IsWhiteSpace(json[position]))
        {
            position++;
        }
    }

    // A member read but not yet made: a subtree (the index of its run), or a value kept as its place in
    // the text (or its decoded text when it held escapes).
    readonly record struct Member(string Key, int Child, JsonObjectType Kind, int Start, int Length, string? Text);

    // One tree's members in the table: how many, how many of them are subtrees, and the bracket it had.
    readonly record struct Run(int First, int Count, int Trees, bool Array);
}
