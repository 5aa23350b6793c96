namespace Game.Play.Controls;

/// <summary>
/// The level's first touch of a driving control: the wheel, the gear slider, a gear button or a key.
/// That touch hands the level to the player, whichever control it is: it is announced as the first
/// wheel press (the timer starts, the menu fades and the hearts come up), and only a first touch of
/// the wheel takes a truck waiting in neutral into gear. Lives on the gameplay panel, one per level;
/// each start of play (the intro's, a revive's) switches the panel on and waits for its own first touch.
/// </summary>
public sealed class FirstTouch : Behaviour
{
    static SceneRef<FirstTouch> currentRef;

    public static FirstTouch? Current => currentRef.Value;

    /// <summary>A driving control has been touched in this level.</summary>
    [field: NonSerializedField] public bool Touched { get; private set; }

    public override void Awake() => currentRef.Set(this);

    public override void OnEnable() => Touched = false;

    /// <summary>
    /// Marks a touch; true for the level's first. Without a tracker (a bare rig with no gameplay panel)
    /// every touch counts as a first, as there is no level to hand over.
    /// </summary>
    public static bool Take()
    {
        var c = Current;
        if (c is null) return true;
        if (c.Touched) return false;
        c.Touched = true;
        return true;
    }

    /// <summary>A touch of a control other than the wheel: the first one is announced as the wheel's first press would be.</summary>
    public static void OtherControl()
    {
        if (Current is not null && Take()) UIManager.RaiseWheelPressed();
    }
}
