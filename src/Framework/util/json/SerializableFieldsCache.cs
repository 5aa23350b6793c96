/*
 * Pairs each serializable field with its JSON member name and keeps the arrays for the life of the
 * process, so reflection is not repeated for every object written.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarnel;

/// <summary>The serializable fields of each type with their member names, worked out once per type.</summary>
static class SerializableFieldsCache
{
    static readonly ConcurrentDictionary<Type, Member[]> cache = new();

    public static Member[] Get(Type type, Type[]? ignore)
    {
        // The cache key is the type alone, so a filtered list must bypass it or later unfiltered
        // calls would lose fields.
        if (ignore is { Length: > 0 })
        {
            return Build(type, ignore);
        }

        // The array is shared between callers, which must not change it.
        return cache.GetOrAdd(type, static t => Build(t, null));
    }

    static Member[] Build(Type type, Type[]? ignore)
    {
        var fields = JsonUtility.GetSerializableFields(type, ignore);
        var members = new Member[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            var alias = fields[i].GetCustomAttribute<SerializeToJsonAsAttribute>(false);
            members[i] = new Member(fields[i], alias?.Alias ?? fields[i].Name);
        }

        return members;
    }

    internal readonly record struct Member(FieldInfo Field, string Name);
}
