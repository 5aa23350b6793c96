using System.Numerics;

namespace Engine.Pools;

/// <summary>
/// One pool per original, made on first use: Spawn takes a copy from the original's pool, Release
/// hands any pooled object back to the pool it came from (and destroys an object that never came
/// from a pool). Pools of an unloaded scene are dropped with it.
/// </summary>
public sealed class PoolManager : EngineSystem
{
    readonly Dictionary<GameObject, GameObjectPool> pools = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> gone = new();

    public static PoolManager Current => World.Current.GetSystem<PoolManager>();

    public GameObjectPool GetPool(GameObject original)
    {
        if (pools.TryGetValue(original, out var pool) && pool.IsAlive) return pool;
        pool = new GameObjectPool(original);
        pools[original] = pool;
        return pool;
    }

    public static GameObject Spawn(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.GetPool(original).Get(position, rotation, parent);

    public static void Prewarm(GameObject original, int count) => Current.GetPool(original).Prewarm(count);

    /// <summary>Hands an object back to its pool; one that never came from a pool is destroyed.</summary>
    public static void Release(GameObject go)
    {
        if (!go.IsAlive()) return;
        var mark = go.GetComponent<PooledObject>();
        if (mark is null)
        {
            EngineLog.Warning($"{go.Name} did not come from a pool; destroyed instead.", go);
            EngineObject.Destroy(go);
            return;
        }
        mark.Release();
    }

    public override void SceneUnloaded()
    {
        foreach (var (original, pool) in pools)
            if (!pool.IsAlive || original.IsDestroyed) gone.Add(original);
        foreach (var key in gone) pools.Remove(key);
        gone.Clear();
    }
}
