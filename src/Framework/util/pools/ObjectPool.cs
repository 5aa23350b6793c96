/*
 * Supplies the element-specific steps of BaseObjectPool from optional callbacks, while counting,
 * reuse and the limit stay in the base.
 */
namespace Quarnel;

/// <summary>A pool of plain objects made, destroyed and reset by callbacks.</summary>
public class ObjectPool<T> : BaseObjectPool<T>
    where T : class
{
    readonly Func<T>? elementCreator;
    readonly Action<T>? elementDestructor;
    readonly Action<T>? elementResetter;

    public ObjectPool()
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor)
        : this(creator, destructor, null)
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, uint initialSize)
        : this(creator, destructor, null, initialSize)
    {
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, Action<T>? resetter)
    {
        elementCreator = creator;
        elementDestructor = destructor;
        elementResetter = resetter;
    }

    public ObjectPool(Func<T>? creator, Action<T>? destructor, Action<T>? resetter, uint initialSize)
        : this(creator, destructor, resetter)
    {
        // Runs after the chained constructor has stored the callbacks, which CreateElement needs;
        // 0 makes nothing.
        Populate(initialSize);
    }

    /// <summary>
    /// Without a creator, T needs a public parameterless constructor, or this throws.
    /// </summary>
    protected override T CreateElement() => elementCreator is null ? Activator.CreateInstance<T>() : elementCreator();

    protected override void DestroyElement(T obj) => elementDestructor?.Invoke(obj);

    /// <summary>
    /// Runs on each accepted release, even when the element is then destroyed, but not for elements
    /// made by Populate.
    /// </summary>
    protected override void OnObjectReturned(T obj) => elementResetter?.Invoke(obj);
}
