using System.Numerics;

namespace Engine.Pools;

/// <summary>
/// A pool of scene objects copied from an original (or made by a factory): Get activates one at a
/// pose, Release deactivates it and parks it under the pool's own root object. The root belongs to
/// the scene, so a scene load clears the pool with it.
/// </summary>
public sealed class GameObjectPool
{
    readonly Pool<GameObject> pool;
    readonly Func<Transform, GameObject> factory;
    GameObject? root;

    public GameObjectPool(GameObject original, int maxInactive = 0)
        : this(original.Name, parent => GameObject.Instantiate(original, parent, false), maxInactive)
    {
        Original = original;
    }

    public GameObjectPool(Template template, int maxInactive = 0)
        : this(template.RootName, parent => template.Instantiate(parent), maxInactive) { }

    /// <param name="factory">Makes a new object under the given parent (the pool's root).</param>
    public GameObjectPool(string name, Func<Transform, GameObject> factory, int maxInactive = 0)
    {
        Name = name;
        this.factory = factory ?? throw new ArgumentNullException(nameof(factory));
        pool = new Pool<GameObject>(Make, onRelease: Park, onDestroy: static go => EngineObject.Destroy(go), maxInactive: maxInactive);
    }

    public string Name { get; }
    public GameObject? Original { get; }

    /// <summary>False once the pool's root was destroyed (the scene it lived in was unloaded).</summary>
    public bool IsAlive => root is null || root.IsAlive();

    public int CountActive => pool.CountActive;
    public int CountInactive => pool.CountInactive;
    public int Created => pool.Created;

    /// <summary>The parent of the waiting objects.</summary>
    public Transform Root
    {
        get
        {
            if (!root.IsAlive())
            {
                root = new GameObject($"Pool ({Name})");
                root.SetActive(false);
            }
            return root.Transform;
        }
    }

    public GameObject Get() => Get(Vector3.Zero, Quaternion.Identity, null);

    public GameObject Get(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = pool.Get();
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    public bool Release(GameObject go)
    {
        if (!go.IsAlive()) return false;
        return pool.Release(go);
    }

    public void Prewarm(int count) => pool.Prewarm(count);

    public void Clear() => pool.Clear();

    GameObject Make()
    {
        var go = factory(Root);
        go.SetActive(false);
        var mark = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
        mark.Bind(this);
        return go;
    }

    void Park(GameObject go)
    {
        if (!go.IsAlive()) return;
        go.SetActive(false);
        go.Transform.SetParent(Root, false);
    }
}
