namespace Engine.Core;

/// <summary>
/// A list in insertion order whose removals leave a hole (null) until <see cref="Compact"/> closes
/// them all at a moment the owner chooses: walking by index while items come and go is safe and
/// allocates nothing, and the order of the rest never changes.
/// </summary>
public sealed class CompactingList<T> where T : class
{
    readonly List<T?> items;
    bool holes;

    public CompactingList(int capacity = 16) => items = new List<T?>(capacity);

    public int Count => items.Count;

    /// <summary>True once a removal has left a hole that <see cref="Compact"/> has not closed yet.</summary>
    public bool HasHoles => holes;

    /// <summary>The item at an index, or null for a hole left by a removal.</summary>
    public T? this[int index] => items[index];

    public void Add(T item) => items.Add(item);

    /// <summary>Adds the item unless it is already there; false when it was.</summary>
    public bool AddOnce(T item)
    {
        if (items.Contains(item)) return false;
        items.Add(item);
        return true;
    }

    public bool Contains(T item) => items.Contains(item);

    /// <summary>Leaves a hole where the item was; false when it was not there.</summary>
    public bool Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return false;
        items[i] = null;
        holes = true;
        return true;
    }

    /// <summary>Closes the holes, keeping the order; true when there were any.</summary>
    public bool Compact()
    {
        if (!holes) return false;
        items.RemoveAll(static x => x is null);
        holes = false;
        return true;
    }

    public void Clear()
    {
        items.Clear();
        holes = false;
    }
}
