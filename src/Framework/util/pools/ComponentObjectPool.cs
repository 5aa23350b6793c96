/*
 * Wraps an ObjectPool whose creator adds a new component to one carrier object, and forwards each
 * pool call to it.
 */
namespace Quarnel;

/// <summary>A pool of components that all sit on one shared carrier object.</summary>
public class ComponentObjectPool<T> : IObjectPool<T>
    where T : Component, new()
{
    readonly ObjectPool<T> objectPool;

    public ComponentObjectPool()
    {
        // The runtime type's name is used, so a subclass gives the carrier its own name.
        CarrierObject = new GameObject(GetType().Name + "Root");
        // Destroying an element removes just that component; the carrier and its other components
        // stay.
        objectPool = new ObjectPool<T>(() => CarrierObject.AddComponent<T>(), static component => EngineObject.Destroy(component));
    }

    public GameObject CarrierObject { get; }

    public int Count => objectPool.Count;

    public int Active => objectPool.Active;

    public int Inactive => objectPool.Inactive;

    public uint MaximumInactiveElements
    {
        get => objectPool.MaximumInactiveElements;
        set => objectPool.MaximumInactiveElements = value;
    }

    public T Get() => objectPool.Get();

    public void Release(T element) => objectPool.Release(element);

    public void Clear() => objectPool.Clear();

    public void Populate(uint size) => objectPool.Populate(size);
}
