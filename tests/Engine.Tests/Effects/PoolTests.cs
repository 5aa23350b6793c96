/*
 * Checks the generic Pool, the GameObjectPool built for scene objects, and the release path of
 * PoolManager. Objects are taken with Get and handed back with Release, and the tests compare the
 * counters and the objects' state after each move. Waiting scene objects are inactive children of
 * the pool's Root.
 */
using System.Numerics;

namespace Engine.Tests.Effects;

public class PoolTests
{
    sealed class Thing
    {
        public bool Out;
    }

    [Fact]
    public void Objects_are_reused_prewarmed_and_a_double_release_is_refused()
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        int destroyed = 0;
        // The delegates create, prepare on Get, reset on Release and destroy what does not fit
        // under maxInactive.
        var pool = new Pool<Thing>(() => new Thing(), t => t.Out = true, t => t.Out = false, _ => destroyed++, maxInactive: 2);
        pool.Prewarm(2);
        Assert.Equal(2, pool.Created);
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        // Two objects were prewarmed, so only the third Get has to create one.
        Assert.Equal(3, pool.Created);
        Assert.True(a.Out);

        Assert.True(pool.Release(a));
        Assert.False(pool.Release(a));
        Assert.True(log.Contains("released twice", LogLevel.Warning));
        Assert.False(a.Out);
        // The refused second release must not have queued the object twice; it is the one waiting
        // object and comes back here.
        Assert.Same(a, pool.Get());

        pool.Release(a);
        pool.Release(b);
        pool.Release(c); // over the limit of two waiting
        Assert.Equal(1, destroyed);
        Assert.Equal(2, pool.CountInactive);
        // An object destroyed over the limit no longer counts as active.
        Assert.Equal(0, pool.CountActive);
    }

    [Fact]
    public void Scene_object_pools_park_their_objects_and_skip_destroyed_ones()
    {
        using var host = new TestHost();
        var original = new GameObject("Crate");
        original.AddComponent<MeshRenderer>();
        var pool = new GameObjectPool(original);
        pool.Prewarm(2);
        Assert.Equal(2, pool.Root.ChildCount);

        var first = pool.Get(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.True(first.ActiveInHierarchy);
        Assert.Null(first.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), first.Transform.Position);
        Assert.NotNull(first.GetComponent<MeshRenderer>());

        Assert.True(pool.Release(first));
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Root, first.Transform.Parent);

        // one waiting object is destroyed by someone else: the pool skips it
        EngineObject.DestroyImmediate(pool.Root.GetChild(0).GameObject);
        var a = pool.Get();
        var b = pool.Get();
        // One waiting object survived the destruction, so the other has to be newly created.
        Assert.True(a.IsAlive() && b.IsAlive());
        Assert.NotSame(a, b);

        // a plain object handed to the manager is destroyed, not pooled
        var stray = new GameObject("Stray");
        PoolManager.Release(stray);
        // The stray is checked after a step, when its destruction has been carried out.
        host.Step(1);
        Assert.False(stray.IsAlive());
    }
}
