namespace Engine.Pools;

/// <summary>
/// A pool of reusable objects made by a factory: Get hands out a released one or makes a new one,
/// Release takes it back (an object that is not out, or is released twice, is refused with a log
/// line rather than handed out twice later), Prewarm makes objects ahead of need.
/// </summary>
public class Pool<T> where T : class
{
    readonly Func<T> create;
    readonly Action<T>? onGet;
    readonly Action<T>? onRelease;
    readonly Action<T>? onDestroy;
    readonly Stack<T> inactive = new();
    readonly HashSet<T> active = new(ReferenceEqualityComparer.Instance);

    /// <param name="maxInactive">Most released objects kept; more are destroyed. 0 keeps all.</param>
    public Pool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null, int maxInactive = 0)
    {
        this.create = create ?? throw new ArgumentNullException(nameof(create));
        this.onGet = onGet;
        this.onRelease = onRelease;
        this.onDestroy = onDestroy;
        MaxInactive = Math.Max(0, maxInactive);
    }

    public int MaxInactive { get; set; }
    public int CountActive => active.Count;
    public int CountInactive => inactive.Count;
    public int CountAll => active.Count + inactive.Count;

    /// <summary>Objects ever made by the factory.</summary>
    public int Created { get; private set; }

    public T Get()
    {
        T item;
        do
        {
            if (inactive.Count == 0) { item = Make(); break; }
            item = inactive.Pop();
        } while (IsGone(item));
        active.Add(item);
        onGet?.Invoke(item);
        return item;
    }

    public bool Release(T item)
    {
        if (item is null || !active.Remove(item))
        {
            EngineLog.Warning($"Pool: {Describe(item)} is not out of this pool (released twice?); ignored.");
            return false;
        }
        onRelease?.Invoke(item);
        if (IsGone(item)) return true;
        if (MaxInactive > 0 && inactive.Count >= MaxInactive) onDestroy?.Invoke(item);
        else inactive.Push(item);
        return true;
    }

    /// <summary>Makes objects until at least <paramref name="count"/> are waiting.</summary>
    public void Prewarm(int count)
    {
        while (inactive.Count < count)
        {
            var item = Make();
            onRelease?.Invoke(item);
            inactive.Push(item);
        }
    }

    public bool IsOut(T item) => active.Contains(item);

    /// <summary>Destroys the waiting objects; those out stay out and may still be released.</summary>
    public void Clear()
    {
        while (inactive.Count > 0)
        {
            var item = inactive.Pop();
            if (!IsGone(item)) onDestroy?.Invoke(item);
        }
    }

    T Make()
    {
        Created++;
        return create();
    }

    /// <summary>An engine object destroyed while it waited counts as gone.</summary>
    protected virtual bool IsGone(T item) => item is EngineObject eo && eo.IsDestroyed;

    static string Describe(T? item) => item is null ? "nothing" : item.ToString() ?? typeof(T).Name;
}
