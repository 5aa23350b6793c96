using System.Text.Json;

namespace Qel.Core;

/// <summary>A database of <see cref="BaseScriptableType"/> items looked up by id on the registered database.</summary>
public abstract class BaseScriptableTypeDatabase<T> : BaseScriptableDatabase<T> where T : BaseScriptableType
{
    static readonly JsonSerializerOptions CopyJson = new() { IncludeFields = true };

    /// <summary>The first item of the registered database whose id is <paramref name="id"/>, or none.</summary>
    public static T? Get(string id) => Find(id);

    /// <summary>A copy of the item <see cref="Get"/> finds, or none.</summary>
    public static T? CreateInstance(string id) => Copy(Find(id));

    public T? _Get(string id) => Find(id);

    public T? _CreateInstance(string id) => Copy(Find(id));

    static T? Find(string id)
    {
        var db = instance;
        if (db is null) return null;
        foreach (var item in db.list)
            if (item is not null && string.Equals(item.type, id, StringComparison.Ordinal)) return item;
        return null;
    }

    // a copy through the item's serialised fields, as a data asset is copied: nested lists are copied too
    static T? Copy(T? item) =>
        item is null ? null : (T?)JsonSerializer.Deserialize(JsonSerializer.Serialize(item, item.GetType(), CopyJson), item.GetType(), CopyJson);
}
