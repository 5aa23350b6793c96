namespace Game.Common;

/// <summary>
/// A manager that exists once: found in the scene or made on first use; one it made itself is kept
/// across scene loads for the rest of the run.
/// </summary>
public abstract class SafeInstancedManagerBehaviour<T> : Behaviour where T : SafeInstancedManagerBehaviour<T>, new()
{
    static SceneRef<T> _instance;

    public static T instance
    {
        get => _instance.Value ?? (_instance = new SceneRef<T>(SingletonLookup.FindOrMake<T>(persistMade: true))).Value!;
        set => _instance.Set(value);
    }
}
