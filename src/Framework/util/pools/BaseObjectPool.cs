namespace Quarnel;

/// <summary>
/// The pooling rules: the last released element is handed out first, an engine object destroyed while
/// it waited is skipped, and a release beyond the limit destroys the element. The pool never switches
/// its elements on or off.
/// </summary>
public abstract class BaseObjectPool<T> : IObjectPool<T>
    where T : class
{
    readonly Stack<T> stack = new();
    readonly List<T> objectsInUse = new();

    public int Count { get; private set; }

    public int Active => Count - Inactive;

    public int Inactive => stack.Count;

    public uint MaximumInactiveElements { get; set; }

    public T Get()
    {
        T element;
        while (true)
        {
            if (stack.Count == 0)
            {
                element = CreateElement();
                Count++;
                break;
            }

            element = stack.Pop();
            if (!IsNone(element))
            {
                break;
            }

            Count--;
        }

        objectsInUse.Add(element);
        OnObjectTaken(element);
        return element;
    }

    public void Release(T element)
    {
        var index = objectsInUse.FindIndex(e => ReferenceEquals(e, element));
        if (index < 0)
        {
            return;
        }

        objectsInUse.RemoveAt(index);
        if ((MaximumInactiveElements == 0 || Inactive < MaximumInactiveElements) && !IsNone(element))
        {
            stack.Push(element);
            OnObjectReturned(element);
            return;
        }

        OnObjectReturned(element);
        DestroyElement(element);
        // gone for good, whether destroyed for want of room or already destroyed while out
        Count--;
    }

    public void Populate(uint size)
    {
        while (Inactive < size)
        {
            stack.Push(CreateElement());
            Count++;
        }
    }

    /// <summary>Destroys the waiting elements; those handed out are still counted and may come back.</summary>
    public void Clear()
    {
        while (stack.Count > 0)
        {
            var element = stack.Pop();
            if (!IsNone(element))
            {
                DestroyElement(element);
            }

            Count--;
        }
    }

    protected abstract T CreateElement();

    protected abstract void DestroyElement(T obj);

    protected virtual void OnObjectTaken(T obj)
    {
    }

    protected virtual void OnObjectReturned(T obj)
    {
    }

    // the engine's one liveness rule: a destroyed object counts as none
    static bool IsNone(T element) => element is null || (element is EngineObject engineObject && !engineObject.IsAlive());
}
