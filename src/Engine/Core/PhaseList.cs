namespace Engine.Core;

/// <summary>
/// Behaviours of one phase in creation order. Removal leaves a hole that is compacted at the end of
/// the frame, so iterating while components come and go is safe and allocation-free.
/// </summary>
internal sealed class PhaseList
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    bool holes;

    public int Count => count;
    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = Array.IndexOf(items, b, 0, count);
        if (i < 0) return;
        items[i] = null;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] is { } b) items[w++] = b;
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
