namespace Game.Common;

/// <summary>
/// A component that exists once per scene: <see cref="Instance"/> finds the one active copy, or makes
/// an object named after the type. Copies found side by side are all destroyed and replaced by a
/// fresh one, since none of them can be trusted to be the right one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static SceneRef<T> instance;

    public static T Instance
    {
        get => instance.Value ?? (instance = new SceneRef<T>(SingletonLookup.FindOrMake<T>(persistMade: false))).Value!;
        set => instance.Set(value);
    }
}

/// <summary>The find-or-make rule shared by the singleton bases.</summary>
static class SingletonLookup
{
    public static T FindOrMake<T>(bool persistMade) where T : Component, new()
    {
        var name = typeof(T).Name;
        var found = GameObject.FindObjectsOfType<T>();
        if (found.Length == 1)
        {
            found[0].GameObject.Name = name;
            return found[0];
        }
        if (found.Length > 1)
        {
            EngineLog.Error("Class " + name + " exists multiple times in violation of singleton pattern. Destroying all copies");
            foreach (var copy in found) EngineObject.Destroy(copy.GameObject);
        }
        var go = new GameObject(name);
        if (persistMade) GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
