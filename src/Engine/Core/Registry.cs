namespace Engine.Core;

/// <summary>
/// The active components of one kind, in the order they were enabled, for a drawer or a system to
/// walk each frame without searching the scene. Removal during a walk leaves a gap that is closed
/// on the next <see cref="Compact"/>, so walking by index is always safe.
/// </summary>
public sealed class Registry<T> where T : Component
{
    readonly List<T?> items = new(16);
    bool dirty;

    public int Count => items.Count;

    /// <summary>The entry at an index, or null for a gap left by a removal.</summary>
    public T? this[int index] => items[index];

    internal void Add(T item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    internal void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        dirty = true;
    }

    public void Compact()
    {
        if (!dirty) return;
        items.RemoveAll(static x => x is null);
        dirty = false;
    }

    internal void Clear() => items.Clear();
}
