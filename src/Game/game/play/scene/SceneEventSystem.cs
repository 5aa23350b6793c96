namespace Game.Play.Scene;

/// <summary>
/// The scene's own event system, made only when the framework's input service runs none: its
/// persistent one then serves every scene, and a second one would take over from it.
/// </summary>
public sealed class SceneEventSystem : Behaviour
{
    // Start, not Awake: the first scene is built before the framework starts its services
    public override void Start()
    {
        if (Core.Input?.EventSystem is { } shared && shared.IsAlive()) return;
        if (GameObject.GetComponent<EventSystem>() is null) GameObject.AddComponent<EventSystem>();
    }
}
