namespace Engine.Vehicles;

/// <summary>Driving input set from code: a scripted hand for samples, tools and tests.</summary>
public sealed class VehicleInput : IVehicleInput
{
    public float Steering { get; set; }
    public float Throttle { get; set; }
    public float Brake { get; set; }

    /// <summary>The scripted input the vehicle reads; one is made its input when it reads another or none.</summary>
    public static VehicleInput Of(VehicleController vehicle)
    {
        if (vehicle.Input is VehicleInput hand) return hand;
        hand = new VehicleInput();
        vehicle.Input = hand;
        return hand;
    }
}
