namespace Game.Play.Hud;

/// <summary>Forwards every touch on its element to the event the scene binds to it.</summary>
public sealed class UITapToStart : Behaviour, IPointerDownHandler
{
    public UIEvent onTap = new();

    public void OnPointerDown(PointerEventData e) => onTap.Invoke();
}
