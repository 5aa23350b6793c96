/*
 * Checks the general game helpers: number remapping, scaling and placing objects by their drawn
 * bounds, random list functions, the one-time layout switch and the pointer test. Tests that need
 * objects or frames open a GameTestHost first, and where a helper works over time they step it
 * before checking. Box builds the model that the sizing and floor tests measure, and SizeCases
 * pairs a Sizing choice with the scale it should give. The shuffle test needs no host but seeds
 * SharedRandom, whose state the list helpers share.
 */
using System.Numerics;

namespace Game.Tests.Common;

public class GameUtilTests
{
    /// <summary>
    /// The value's place in the source range is carried over even outside it: 15 in 0 to 10 is 1.5
    /// ranges along, so 100 + 1.5 * 100 = 250, and -5 gives 50.
    /// </summary>
    [Theory]
    [InlineData(5f, 150f)]
    [InlineData(15f, 250f)]
    [InlineData(-5f, 50f)]
    public void Remap_is_linear_and_unclamped(float value, float expected) =>
        Assert.Equal(expected, value.Remap(0f, 10f, 100f, 200f), 3);

    /// <summary>
    /// The renderer sits on a scaled child while the root keeps a scale of one, so a helper must
    /// measure through the children, and the root's scale afterwards is exactly the factor applied.
    /// </summary>
    static GameObject Box(Vector3 size)
    {
        var go = new GameObject("Model");
        var part = new GameObject("Part");
        part.Transform.SetParent(go.Transform, false);
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>();
        return go;
    }

    public enum Sizing { Uniform, Vector, XZ, X, Y, Z }

    /// <summary>
    /// The expected scale is the target divided by the measured side: a width of 4 with target 1
    /// gives 0.25. Without a tie, the uniform and vector forms take the longest side, so bounds of
    /// 1, 4, 2 measure y and the vector form gives 2 / 4 = 0.5.
    /// </summary>
    public static TheoryData<Sizing, float, float, float, float> SizeCases => new()
    {
        // bounds x, y, z; expected scale (target 1, or (1, 2, 4) for the vector form)
        { Sizing.Uniform, 2, 2, 1, 1f },    // a tie of x and y measures z
        { Sizing.Vector, 2, 2, 1, 4f },     // ... and takes z's target
        { Sizing.Uniform, 4, 2, 1, 0.25f },
        { Sizing.Uniform, 1, 4, 2, 0.25f },
        { Sizing.Vector, 1, 4, 2, 0.5f },
        { Sizing.XZ, 2, 8, 2, 0.5f },       // x = z measures z
        { Sizing.X, 4, 1, 1, 0.25f },
        { Sizing.Y, 4, 2, 1, 0.5f },
        { Sizing.Z, 4, 2, 1, 1f },
    };

    [Theory]
    [MemberData(nameof(SizeCases))]
    public void Sizing_measures_the_combined_bounds_along_the_chosen_axis(Sizing how, float x, float y, float z, float expectedScale)
    {
        using var t = new GameTestHost();
        var go = Box(new Vector3(x, y, z));
        switch (how)
        {
            case Sizing.Uniform: GameUtil.SizeObjectToFixedWorldSize(go, 1f); break;
            case Sizing.Vector: GameUtil.SizeObjectToFixedWorldSize(go, new Vector3(1f, 2f, 4f)); break;
            case Sizing.XZ: GameUtil.SizeObjectToFixedWorldSizeXZ(go, 1f); break;
            case Sizing.X: GameUtil.SizeObjectToFixedWorldSizeX(go, 1f); break;
            case Sizing.Y: GameUtil.SizeObjectToFixedWorldSizeY(go, 1f); break;
            default: GameUtil.SizeObjectToFixedWorldSizeZ(go, 1f); break;
        }
        // Compares the whole vector: one factor goes on all three axes, so the model keeps its
        // proportions even when the target is a vector.
        Assert.Equal(new Vector3(expectedScale), go.Transform.LocalScale);
    }

    [Fact]
    public void An_object_stands_on_the_floor_point_by_its_bounds_and_one_drawing_nothing_is_left_alone()
    {
        using var t = new GameTestHost();
        var go = Box(new Vector3(2f, 4f, 2f));
        go.Transform.GetChild(0).LocalPosition = new Vector3(1f, 5f, 0f); // drawn off its pivot
        var second = new GameObject("Second");
        second.Transform.SetParent(go.Transform, false);
        // Taking each renderer as a unit box about its own origin, the enabled parts span -3.5 to
        // 2 in x and 3 to 7 in y. The object must therefore move by 10.75 and -2, which a
        // placement by pivot or by one part alone would miss.
        second.Transform.LocalPosition = new Vector3(-3f, 5f, 0f);
        second.AddComponent<MeshRenderer>();
        var hidden = new GameObject("Off");
        hidden.Transform.SetParent(go.Transform, false);
        hidden.Transform.LocalPosition = new Vector3(0f, -50f, 0f);
        // If the placement counted this switched-off renderer and the bounds did not, the drawn
        // parts would end up some 50 units above the floor.
        hidden.AddComponent<MeshRenderer>().Enabled = false;

        GameUtil.PositionObjectOnFloor(go, new Vector3(10f, 1f, 0f));
        var b = GameUtil.CombinedBounds(go)!.Value;
        Assert.Equal(1f, b.Min.Y, 4);
        Assert.Equal(10f, b.Center.X, 4);

        using var log = EngineLog.Capture();
        var empty = new GameObject("Empty");
        // Without a renderer there are no bounds to divide by, so the scale stays at one and a
        // warning names the object.
        GameUtil.SizeObjectToFixedWorldSize(empty, 2f);
        Assert.Equal(Vector3.One, empty.Transform.LocalScale);
        Assert.True(log.Contains("Empty", LogLevel.Warning));
    }

    [Fact]
    public void A_seeded_shuffle_of_three_items_reaches_all_six_orders_about_equally_and_repeats_from_its_seed()
    {
        // A fixed seed makes the counts below the same on each run, so the range check cannot fail
        // by chance.
        SharedRandom.Seed(1234);
        var counts = new Dictionary<string, int>();
        const int runs = 6000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle();
            // The order becomes a string so that equal orders share one dictionary entry; a list
            // as key would compare by reference.
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // each order expects 1000; 4.5 standard deviations either side
        Assert.All(counts.Values, n => Assert.InRange(n, 860, 1140));

        // Two runs agree only if shuffling, picking and removing all draw from the seeded source.
        // The string is built left to right, so the count at its end is taken after one of the ten
        // items was removed and reads 9.
        string Run(int seed)
        {
            SharedRandom.Seed(seed);
            var l = Enumerable.Range(0, 10).ToList();
            l.Shuffle();
            return string.Join(",", l) + "|" + l.RandomItem() + "|" + l.RemoveRandomItem() + "|" + l.Count;
        }
        Assert.Equal(Run(7), Run(7));
        Assert.EndsWith("|9", Run(7));

        var one = new List<int> { 42 };
        one.Shuffle();
        Assert.Equal([42], one);
        // Passes by not throwing, as there is nothing to swap in an empty list.
        new List<int>().Shuffle();
    }

    [Fact]
    public void A_layout_group_lays_out_once_and_is_then_switched_off()
    {
        using var t = new GameTestHost();
        var canvas = new GameObject("Canvas").AddComponent<Engine.UI.Canvas>();
        var list = new GameObject("List", canvas.Transform);
        list.AddComponent<Engine.UI.RectTransform>();
        var group = list.AddComponent<Engine.UI.VerticalLayoutGroup>();
        list.AddComponent<AutoDisableLayoutGroup>();
        // The group must still be on at this point: switched off before its first frame, it would
        // never arrange its children.
        Assert.True(group.Enabled);
        t.Step();
        Assert.False(group.Enabled);
    }

    [Fact]
    public void The_pointer_is_on_the_interface_only_over_an_element_and_with_an_event_system()
    {
        using var t = new GameTestHost();
        var canvas = new GameObject("Canvas").AddComponent<Engine.UI.Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        var rt = panel.AddComponent<Engine.UI.RectTransform>();
        rt.SizeDelta = new Vector2(300f, 300f);
        panel.AddComponent<Engine.UI.Image>();
        t.Host.Input.SetPointer(rt.ScreenCenter);
        t.Step();
        // Holds whether or not the host already brings an event system; if it does not, the
        // missing case is checked first and one is added for the rest.
        if (Engine.UI.EventSystem.Current is null)
        {
            Assert.False(GameUtil.IsPointerOverInterface()); // no event system: nothing is on the interface
            new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        }
        // A frame has to pass after the event system appears, so that it has handled the pointer
        // before being asked.
        t.Step();
        Assert.True(GameUtil.IsPointerOverInterface());
        // A point by the screen corner, off the panel. The event system stays, so only the lack of
        // an element under the pointer can turn the answer to false.
        t.Host.Input.SetPointer(new Vector2(2f, 2f));
        t.Step();
        Assert.False(GameUtil.IsPointerOverInterface());
    }
}
