namespace Engine.Vehicles;

/// <summary>Which pedal an on-screen pedal button works.</summary>
public enum Pedal { Throttle, Brake }

/// <summary>An on-screen pedal: pressed while held. <see cref="PlayerControls"/> gives full throttle (or brake) with it.</summary>
public sealed class PedalButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public Pedal Pedal { get; set; } = Pedal.Throttle;

    [field: NonSerializedField] public bool IsPressed { get; private set; }

    public void OnPointerDown(PointerEventData e) => IsPressed = true;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public override void OnDisable() => IsPressed = false;
}
