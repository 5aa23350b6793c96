namespace Engine.Core;

/// <summary>
/// A list in insertion order whose removals leave a hole (null) until <see cref="Compact"/> closes
/// them all at a moment the owner chooses: walking by index while items come and go is safe and
/// allocates nothing, and the order of the rest never changes.
/// </summary>
public sealed class CompactingList<T> where T : class
{
    T?[] items;
    int count;
    bool holes;

    public CompactingList(int capacity = 16) => items = new T?[Math.Max(capacity, 1)];

    public int Count => count;

    /// <summary>True once a removal has left a hole that <see cref="Compact"/> has not closed yet.</summary>
    public bool HasHoles => holes;

    /// <summary>The item at an index, or null for a hole left by a removal.</summary>
    public T? this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    /// <summary>Adds the item unless it is already there; false when it was.</summary>
    public bool AddOnce(T item)
    {
        if (Contains(item)) return false;
        Add(item);
        return true;
    }

    public bool Contains(T item) => Array.IndexOf(items, item, 0, count) >= 0;

    /// <summary>Leaves a hole where the item was; false when it was not there.</summary>
    public bool Remove(T item)
    {
        int i = Array.IndexOf(items, item, 0, count);
        if (i < 0) return false;
        items[i] = null;
        holes = true;
        return true;
    }

    /// <summary>Closes the holes, keeping the order; true when there were any.</summary>
    public bool Compact()
    {
        if (!holes) return false;
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] is { } x) items[w++] = x;
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
        return true;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
