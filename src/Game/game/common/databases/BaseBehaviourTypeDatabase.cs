namespace Qel.Core;

/// <summary>A database of <see cref="BaseBehaviourType"/> components looked up by id on the registered database.</summary>
public abstract class BaseBehaviourTypeDatabase<T> : BaseBehaviourDatabase<T> where T : BaseBehaviourType
{
    /// <summary>The first component of the registered database whose id is <paramref name="id"/>, or none.</summary>
    public static T? Get(string id)
    {
        var db = instance;
        if (db is null) return null;
        foreach (var item in db.list)
            if (item is not null && !item.IsDestroyed && string.Equals(item.type, id, StringComparison.Ordinal)) return item;
        return null;
    }
}
