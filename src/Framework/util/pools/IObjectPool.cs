namespace Quarnel;

/// <summary>Keeps released elements for reuse instead of creating and destroying them.</summary>
public interface IObjectPool<T>
{
    /// <summary>Elements made by the pool and still alive, handed out or waiting.</summary>
    int Count { get; }

    int Active { get; }

    int Inactive { get; }

    /// <summary>The most waiting elements kept; 0 keeps all.</summary>
    uint MaximumInactiveElements { get; set; }

    T Get();

    void Release(T element);

    void Clear();

    void Populate(uint size);
}
