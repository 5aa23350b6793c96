namespace Quarnel;

/// <summary>Member names repeat across a document; one string per distinct name saves most key allocations.</summary>
sealed class JsonKeyCache
{
    const int Limit = 4096;

    // "0", "1", ... are the keys of every array element; the common ones are made once for the process.
    static readonly string[] IndexKeys = MakeIndexKeys(1024);

    readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public JsonKeyCache() => lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();

    public static string Index(int index) =>
        (uint)index < (uint)IndexKeys.Length ? IndexKeys[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Get(ReadOnlySpan<char> name)
    {
        if (lookup.TryGetValue(name, out var known))
        {
            return known;
        }

        string made = name.ToString();
        if (names.Count < Limit)
        {
            names[made] = made;
        }

        return made;
    }

    static string[] MakeIndexKeys(int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++)
        {
            keys[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
