namespace Engine.UI;

/// <summary>
/// The scene's handle on UI input: pointer-over-UI and the selected object. The events themselves
/// are always processed by <see cref="UISystem"/>; this component is what game code finds and asks.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    static EventSystem? current;

    /// <summary>The event system of the scene, if one was created.</summary>
    public static EventSystem? Current => current.IsAlive() && World.IsRunning && current.GameObject.world == World.Current ? current : null;

    public override void Awake() { if (!current.IsAlive()) current = this; }
    public override void OnEnable() => current = this;
    public override void OnDestroy() { if (current == this) current = null; }

    /// <summary>Whether the pointer (touch 0) is over a UI element this frame.</summary>
    public bool IsPointerOverGameObject() => UISystem.PointerOverUI;
    public bool IsPointerOverGameObject(int pointerId) => pointerId <= 0 && UISystem.PointerOverUI;

    public GameObject? CurrentSelectedGameObject => UISystem.Find()?.SelectedObject;

    public void SetSelectedGameObject(GameObject? go) => UISystem.Get().SetSelectedGameObject(go);

    /// <summary>Pixels before a press becomes a drag.</summary>
    public static float PixelDragThreshold => UISystem.DragThreshold;
}
