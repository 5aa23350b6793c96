/*
 * Checks that CompactingList leaves a hole where an item is removed, so indexes hold during a
 * walk, and that Compact closes the holes without changing the order.
 */
namespace Engine.Tests;

public class CompactingListTests
{
    [Fact]
    public void A_walk_by_index_survives_removals_and_additions_and_compaction_keeps_the_order()
    {
        var list = new CompactingList<string>(2);
        foreach (var s in new[] { "a", "b", "c", "d" }) list.Add(s);

        var seen = new List<string>();
        // Count is read again on each pass, so "e", added during the first, is still visited.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } s) continue;
            seen.Add(s);
            if (s == "a") { list.Remove("b"); list.Remove("d"); list.Add("e"); }
        }
        Assert.Equal(["a", "c", "e"], seen);
        Assert.True(list.HasHoles);
        // Four items plus "e" make 5, as the holes of "b" and "d" still count.
        Assert.Equal(5, list.Count);

        Assert.True(list.Compact());
        Assert.Equal(["a", "c", "e"], Enumerable.Range(0, list.Count).Select(i => list[i]));
        // With no holes left there is nothing to do; three items remain, so index 3 is out of
        // range.
        Assert.False(list.Compact());
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
    }

    [Fact]
    public void AddOnce_and_Remove_say_whether_anything_changed()
    {
        var list = new CompactingList<string>();
        Assert.True(list.AddOnce("a"));
        Assert.False(list.AddOnce("a"));
        Assert.False(list.Remove("z"));
        Assert.False(list.HasHoles);
        Assert.True(list.Remove("a"));
        // a removed item may come back: it goes to the end, its hole stays until compaction
        Assert.True(list.AddOnce("a"));
        Assert.Equal(2, list.Count);
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.False(list.HasHoles);
    }
}
