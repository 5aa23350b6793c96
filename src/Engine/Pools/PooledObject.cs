namespace Engine.Pools;

/// <summary>Marks a scene object that came from a <see cref="GameObjectPool"/>, so it can be handed back by itself.</summary>
public sealed class PooledObject : Component
{
    [NonSerializedField] GameObjectPool? pool;

    public GameObjectPool? Pool => pool;

    internal void Bind(GameObjectPool owner) => pool = owner;

    /// <summary>Hands the object back to its pool (destroys it when the pool is gone).</summary>
    public void Release()
    {
        if (pool is not null && pool.IsAlive) pool.Release(GameObject);
        else EngineObject.Destroy(GameObject);
    }
}
