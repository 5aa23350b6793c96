namespace Game.Common;

/// <summary>
/// A scene component kept in a static field. It reads as none once the component is destroyed or
/// once the world that made it has ended, so a static instance never outlives its scene or its run.
/// </summary>
public struct SceneRef<T> where T : Component
{
    T? value;
    World? world;

    public SceneRef(T? value)
    {
        this.value = null;
        world = null;
        Set(value);
    }

    public readonly T? Value =>
        value is not null && !value.IsDestroyed && World.IsRunning && ReferenceEquals(world, World.Current) ? value : null;

    public readonly bool IsAlive => Value is not null;

    public void Set(T? component)
    {
        value = component;
        world = component is null || !World.IsRunning ? null : World.Current;
    }
}
