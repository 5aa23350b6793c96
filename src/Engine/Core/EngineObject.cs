namespace Engine.Core;

/// <summary>
/// Base of everything the engine owns (scene objects and components). A destroyed object is absent
/// everywhere; references that outlive it must be checked with <see cref="EngineObjects.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjects
{
    /// <summary>The one liveness rule: not null and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.destroyed;

    /// <summary>Treats a destroyed reference as none, so <c>x.OrNull()?.Foo()</c> is safe.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.destroyed ? obj : null;
}
