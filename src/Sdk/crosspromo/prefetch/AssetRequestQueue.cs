namespace Quarnel.CrossPromo;

/// <summary>
/// Requests waiting to start: lowest priority first, first in first out among equal priorities.
/// Keys of priority and arrival make the order stable, and a request's priority can change in place
/// (the runtime's priority queue offers neither).
/// </summary>
sealed class AssetRequestQueue
{
    readonly SortedSet<(float priority, long arrival, AssetRequest request)> ordered = new(Comparer<(float priority, long arrival, AssetRequest request)>.Create(
        static (a, b) => a.priority != b.priority ? a.priority.CompareTo(b.priority) : a.arrival.CompareTo(b.arrival)));
    readonly Dictionary<AssetRequest, (float priority, long arrival)> keys = new(ReferenceEqualityComparer.Instance);
    long arrivals;

    public int Count => keys.Count;

    public bool Contains(AssetRequest request) => keys.ContainsKey(request);

    public void Enqueue(AssetRequest request, float priority)
    {
        if (keys.ContainsKey(request))
            return;
        (float priority, long arrival) key = (priority, arrivals++);
        keys[request] = key;
        ordered.Add((key.priority, key.arrival, request));
    }

    public float GetPriority(AssetRequest request) => keys[request].priority;

    /// <summary>Moves a waiting request to a new priority; it keeps its arrival among equals.</summary>
    public void SetPriority(AssetRequest request, float priority)
    {
        var (old, arrival) = keys[request];
        ordered.Remove((old, arrival, request));
        keys[request] = (priority, arrival);
        ordered.Add((priority, arrival, request));
    }

    public AssetRequest Dequeue()
    {
        var first = ordered.Min;
        ordered.Remove(first);
        keys.Remove(first.request);
        return first.request;
    }

    public void Clear()
    {
        ordered.Clear();
        keys.Clear();
    }

    /// <summary>The waiting requests in the order they would start.</summary>
    public IEnumerable<AssetRequest> InOrder() => ordered.Select(static k => k.request).ToList();
}
