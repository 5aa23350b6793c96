/*
 * Writes JSON text recursively: Document asks for an object or array at the top, and Value appends
 * one value to the shared builder, calling itself for members and items with depth lowered by one.
 * The random draws come from the caller's Random, so adding or reordering draws changes the
 * document a given seed produces.
 */
using System.Globalization;
using System.Text;

namespace Framework.Tests.Support;

/// <summary>Builds valid JSON documents of a given shape and size from a seed.</summary>
public static class RandomJson
{
    public static string Document(Random random, int depth, int width)
    {
        var builder = new StringBuilder();
        Value(builder, random, depth, width, true);
        return builder.ToString();
    }

    static void Value(StringBuilder b, Random r, int depth, int width, bool container)
    {
        // A container draws 0 (object) or 1 (array). Elsewhere, with depth above 0, 0 and 6 give
        // an object, 1 and 7 an array. At depth 0 the draw stops at 5 and the guards send 0 and 1
        // to the default branch, which ends the recursion.
        int pick = container ? r.Next(2) : r.Next(depth > 0 ? 8 : 6);
        switch (pick)
        {
            case 0 when container || depth > 0:
            case 6:
                b.Append('{');
                int members = r.Next(width + 1);
                for (int i = 0; i < members; i++)
                {
                    if (i > 0)
                    {
                        b.Append(',');
                    }

                    // Words hold no digits, so the index keeps the keys of one object distinct.
                    b.Append('"').Append("k").Append(i.ToString(CultureInfo.InvariantCulture)).Append(Word(r)).Append("\":");
                    Value(b, r, depth - 1, width, false);
                }

                b.Append('}');
                break;
            case 1 when container || depth > 0:
            case 7:
                b.Append('[');
                int items = r.Next(width + 1);
                for (int i = 0; i < items; i++)
                {
                    if (i > 0)
                    {
                        b.Append(',');
                    }

                    Value(b, r, depth - 1, width, false);
                }

                b.Append(']');
                break;
            case 2:
                b.Append('"').Append(Word(r)).Append("\\n\\\"\\u00e9").Append('"');
                break;
            case 3:
                b.Append((r.NextDouble() * 2000 - 1000).ToString("R", CultureInfo.InvariantCulture));
                break;
            case 4:
                b.Append(r.Next(2) == 0 ? "true" : "false");
                break;
            default:
                b.Append(r.Next(3) == 0 ? "null" : r.Next(-100000, 100000).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    static string Word(Random r)
    {
        // Includes JSON punctuation to challenge a parser inside strings, but no quote or
        // backslash, so words need no escaping.
        const string letters = "abcdefghijklmnopqrstuvwxyz ,:{}[]";
        var chars = new char[r.Next(1, 8)];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = letters[r.Next(letters.Length)];
        }

        return new string(chars);
    }
}
