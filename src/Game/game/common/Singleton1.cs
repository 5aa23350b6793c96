namespace Game.Common;

/// <summary>
/// A scene manager whose first copy to wake wins: later copies destroy their whole object. The
/// accessor only looks the instance up; it never makes one.
/// </summary>
public abstract class Singleton1<T> : Behaviour where T : Singleton1<T>
{
    static SceneRef<T> _instance;

    public static T? Instance
    {
        get
        {
            if (!_instance.IsAlive) _instance.Set(GameObject.FindObjectOfType<T>());
            return _instance.Value;
        }
    }

    /// <summary>True when this copy found another instance on waking and is being destroyed.</summary>
    protected bool WokeAsDuplicate { get; private set; }

    /// <summary>Subclasses that wake call this first and stop when <see cref="WokeAsDuplicate"/> is set.</summary>
    public override void Awake()
    {
        var current = _instance.Value;
        if (current is not null && !ReferenceEquals(current, this))
        {
            WokeAsDuplicate = true;
            Destroy(GameObject);
            return;
        }
        _instance.Set((T)this);
    }
}
