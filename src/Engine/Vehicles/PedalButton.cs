namespace Engine.Vehicles;

/// <summary>Which pedal an on-screen pedal button works.</summary>
public enum Pedal { Throttle, Brake }

/// <summary>An on-screen pedal: full throttle (or brake) for the vehicle while it is held.</summary>
public sealed class PedalButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler
{
    [NonSerializedField] bool wasPressed;

    public Pedal Pedal { get; set; } = Pedal.Throttle;

    /// <summary>The vehicle worked; the player's vehicle when none is given.</summary>
    public VehicleController? Vehicle { get; set; }

    [field: NonSerializedField] public bool IsPressed { get; private set; }

    public void OnPointerDown(PointerEventData e) => IsPressed = true;

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public override void Update()
    {
        if (!IsPressed && !wasPressed) return;
        var v = Vehicle.OrNull() ?? PlayerVehicle.Current;
        wasPressed = IsPressed;
        if (v is null) return;
        float amount = IsPressed ? 1f : 0f;
        if (Pedal == Pedal.Throttle) v.Throttle = amount;
        else v.Brake = amount;
    }

    public override void OnDisable()
    {
        IsPressed = false;
        var v = Vehicle.OrNull() ?? PlayerVehicle.Current;
        if (wasPressed && v is not null)
        {
            if (Pedal == Pedal.Throttle) v.Throttle = 0f;
            else v.Brake = 0f;
        }
        wasPressed = false;
    }
}
