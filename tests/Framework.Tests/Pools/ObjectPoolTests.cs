/*
 * Checks the pools for plain objects, template copies and components: what is reused, what is
 * destroyed, and how the counts follow. The plain pool tests use Journal, whose callbacks write
 * down resets and destructions so their order can be compared. The template and component tests
 * need a HostFixture alive around them, as they create engine objects, and step it before checking
 * that a surplus object is gone. In each kind of pool an element passes from Get to Release and
 * then either waits for the next Get or, beyond MaximumInactiveElements, is destroyed.
 */
using System.Numerics;
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests.Pools;

public class ObjectPoolTests
{
    public sealed class Crate
    {
        public int Id;
    }

    /// <summary>
    /// The JSON template below names this type as "ObjectPoolTests+Marker", with a plus for
    /// nesting, so renaming or moving it breaks that text without a compile error.
    /// </summary>
    public sealed class Marker : Behaviour
    {
        public int Woken;

        public override void Awake() => Woken++;
    }

    /// <summary>
    /// Makes pools whose crates are numbered from 1 in order of creation and records "reset" and
    /// "destroy" with that number. Creation isn't recorded; it shows only in the Id.
    /// </summary>
    sealed class Journal
    {
        int next;

        public List<string> Lines { get; } = new();

        /// <summary>
        /// A max of 0 sets no limit: released crates are kept, as the tests that use the default
        /// rely on.
        /// </summary>
        public ObjectPool<Crate> Pool(uint max = 0, uint initialSize = 0)
        {
            var pool = new ObjectPool<Crate>(() => new Crate { Id = ++next }, c => Lines.Add("destroy " + c.Id), c => Lines.Add("reset " + c.Id), initialSize);
            // Set after construction, so the initial elements are already in the pool when the
            // limit arrives.
            pool.MaximumInactiveElements = max;
            return pool;
        }
    }

    /// <summary>
    /// The three figures are given separately, though callers keep count equal to active plus
    /// inactive, so a counter that drifts from the others is caught.
    /// </summary>
    static void AssertCounts(IObjectPool<Crate> pool, int count, int active, int inactive)
    {
        Assert.Equal(count, pool.Count);
        Assert.Equal(active, pool.Active);
        Assert.Equal(inactive, pool.Inactive);
    }

    [Fact]
    public void A_released_element_comes_back_instead_of_a_new_one()
    {
        var journal = new Journal();
        var pool = journal.Pool();

        var first = pool.Get();
        AssertCounts(pool, 1, 1, 0);
        pool.Release(first);
        AssertCounts(pool, 1, 0, 1);

        Assert.Same(first, pool.Get());
        Assert.Equal(1, first.Id);
        // One reset for one release; taking the crate out again adds none.
        Assert.Equal(["reset 1"], journal.Lines);
        // The only crate is already handed out, so the pool has to make a second one.
        Assert.NotSame(first, pool.Get());
        AssertCounts(pool, 2, 2, 0);
    }

    [Fact]
    public void A_release_beyond_the_limit_resets_then_destroys_and_stops_counting_the_element()
    {
        var journal = new Journal();
        var pool = journal.Pool(max: 2);
        var crates = new[] { pool.Get(), pool.Get(), pool.Get() };

        foreach (var crate in crates)
            pool.Release(crate);

        // Crates 1 and 2 fill the two places. Crate 3 is still reset before it is destroyed, so a
        // reset callback must cope with elements that are about to go, and Count drops from 3 to
        // 2.
        Assert.Equal(["reset 1", "reset 2", "reset 3", "destroy 3"], journal.Lines);
        AssertCounts(pool, 2, 0, 2);
    }

    [Fact]
    public void Releasing_twice_or_releasing_a_stranger_changes_nothing()
    {
        var journal = new Journal();
        var pool = journal.Pool();
        var crate = pool.Get();
        pool.Release(crate);

        pool.Release(crate);
        // A crate the pool didn't make is neither adopted nor reset, although there is no limit
        // that would keep it out.
        pool.Release(new Crate { Id = 99 });

        AssertCounts(pool, 1, 0, 1);
        Assert.Equal(["reset 1"], journal.Lines);
    }

    [Fact]
    public void Populate_and_clear_keep_the_handed_out_elements_counted()
    {
        var journal = new Journal();
        var pool = journal.Pool(initialSize: 3);
        AssertCounts(pool, 3, 0, 3);
        var kept = pool.Get();
        // Populate fills up to the given number of waiting elements rather than adding that many:
        // 2 are left after the Get, so one is made, giving 3 waiting and 4 in all.
        pool.Populate(3);
        AssertCounts(pool, 4, 1, 3);

        pool.Clear();

        // Only the three waiting crates are destroyed. The one handed out stays counted, which is
        // why its later release is still accepted.
        AssertCounts(pool, 1, 1, 0);
        Assert.Equal(3, journal.Lines.Count(l => l.StartsWith("destroy", StringComparison.Ordinal)));
        pool.Release(kept);
        AssertCounts(pool, 1, 0, 1);
    }

    [Fact]
    public void Without_callbacks_elements_are_made_with_their_constructor()
    {
        var pool = new ObjectPool<Crate>();
        var crate = pool.Get();
        pool.Release(crate);
        Assert.Same(crate, pool.Get());
    }

    [Fact]
    public void Template_copies_stay_as_made_and_one_destroyed_while_waiting_is_skipped()
    {
        using var host = new HostFixture();
        var template = new GameObject("Cone");
        // Template and parent get different scales, and the template an offset position, so the
        // checks can tell the sources apart: a copy must have the template's local scale of 2, not
        // 4, and sit at zero under its parent.
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        template.Transform.Position = new Vector3(5f, 0f, 5f);
        var parent = new GameObject("Cones");
        parent.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        var events = new List<string>();
        // The callbacks are passed in the order created, destroyed, taken, returned; they share
        // one delegate type, so swapping two would still compile.
        var pool = new TemplateObjectPool(template, parent, applyTemplateScale: true,
            go => events.Add("made"), go => events.Add("dying"), go => events.Add("taken"), go => events.Add("returned"));

        var a = pool.Get();
        var b = pool.Get();
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(template.Transform.LocalScale, a.Transform.LocalScale);
        // Deactivated by the caller before release. The pool leaves the active state alone both
        // ways, so a is still inactive when it is handed out again.
        a.SetActive(false);
        pool.Release(a);
        pool.Release(b);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);

        // Destroys a waiting copy behind the pool's back. The next Get must pass over it, return
        // a, and lower Count from 2 to 1; no "dying" event appears, since the pool didn't do the
        // destroying.
        EngineObject.DestroyImmediate(b);
        Assert.Same(a, pool.Get());
        Assert.Equal(1, pool.Count);
        Assert.False(a.ActiveSelf);
        Assert.Equal(["made", "taken", "made", "taken", "returned", "returned", "taken"], events);

        pool.MaximumInactiveElements = 1;
        // Nothing is waiting now, so this is a new copy. Of the two releases that follow, a takes
        // the single place and c is surplus.
        var c = pool.Get();
        pool.Release(a);
        pool.Release(c);
        // The pool's destruction of c is checked after a step, unlike DestroyImmediate above.
        host.Step();
        Assert.False(c.IsAlive());
        Assert.Equal("dying", events[^1]);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void A_typed_template_pool_hands_out_the_component_from_a_packaged_template()
    {
        // Declared before the host so that the files exist when it starts, and, as using variables
        // are disposed in reverse, remain until it has ended.
        using var assets = new AssetsFolder();
        assets.WriteText("pools/marker.json", """{ "name": "Marked", "components": [ { "type": "Framework.Tests.Pools.ObjectPoolTests+Marker" } ] }""");
        using var host = new HostFixture(o => o.AssetsPath = assets.Path);
        var created = new List<Marker>();
        var pool = new TemplateObjectPool<Marker>("pools/marker", null, false, created.Add, null, null, null);

        var marker = pool.Get();

        Assert.Equal("Marked", marker.GameObject.Name);
        Assert.Equal([marker], created);
        Assert.Equal(1, marker.Woken);
        // The copy wakes once but the template itself not at all, so loading a packaged template
        // must not run its components.
        Assert.Equal(0, pool.Template!.GetComponent<Marker>()!.Woken);
        pool.Release(marker);
        Assert.Equal(1, pool.Inactive);
        Assert.Same(marker, pool.Get());
    }

    /// <summary>
    /// Pairs a fault, which the test's switch turns into a constructor call, with a part of the
    /// message it must produce.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { "missing path", "Resource Load Exception. The resource under pools/none can't be found!" },
        { "no template", "requires a template object that is not null" },
        { "no component", "requires a Marker component on its template" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_is_an_argument_error(string fault, string message)
    {
        using var host = new HostFixture();
        // Switches the error policy to throwing, which outlives this test unless undone; hence the
        // finally block, which also runs when an assertion fails.
        ExceptionsPolicy.ThrowingOn();
        try
        {
            var e = Assert.Throws<ArgumentException>(() =>
            {
                // The cast on null is needed to pick the GameObject overload over the one that
                // takes a path. The default arm serves the "no component" row.
                _ = fault switch
                {
                    "missing path" => new TemplateObjectPool("pools/none"),
                    "no template" => new TemplateObjectPool((GameObject?)null),
                    _ => new TemplateObjectPool<Marker>(new GameObject("Plain")),
                };
            });
            Assert.Contains(message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Exceptions.Reset();
        }
    }

    [Fact]
    public void Component_pool_components_share_one_carrier()
    {
        using var host = new HostFixture();
        var pool = new ComponentObjectPool<Marker>();
        var a = pool.Get();
        var b = pool.Get();
        Assert.Same(pool.CarrierObject, a.GameObject);
        Assert.Same(pool.CarrierObject, b.GameObject);
        Assert.EndsWith("Root", pool.CarrierObject.Name, StringComparison.Ordinal);

        // With one place, a is kept and b destroyed. Both sit on the same carrier, so the pool
        // must remove only the component: destroying the object would take a along with it.
        pool.MaximumInactiveElements = 1;
        pool.Release(a);
        pool.Release(b);
        host.Step();

        Assert.True(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Equal(1, pool.Count);
    }
}
