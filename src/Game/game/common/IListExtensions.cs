namespace Game.Common;

/// <summary>Random picks and an in-place shuffle for any list, on the engine's shared random generator.</summary>
public static class IListExtensions
{
    /// <summary>Fisher-Yates in place: every order equally likely. Lists of 0 or 1 items are unchanged.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = SharedRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new InvalidOperationException("A random item was asked of an empty list.");
        return list[SharedRandom.Range(0, list.Count)];
    }

    public static T RemoveRandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new InvalidOperationException("A random item was asked of an empty list.");
        int i = SharedRandom.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }
}
