namespace Game.Common;

/// <summary>
/// A scene component reached statically: the last copy to wake is the instance; when none has woken,
/// the first one in the scene is used, inactive objects included. It never makes one.
/// </summary>
public abstract class SafeInstancedBehaviour<T> : Behaviour where T : SafeInstancedBehaviour<T>
{
    static SceneRef<T> _instance;

    public static T? instance
    {
        get
        {
            if (!_instance.IsAlive) _instance.Set(GameObject.FindObjectOfType<T>(includeInactive: true));
            return _instance.Value;
        }
    }

    public override void Awake() => _instance.Set((T)this);
}
