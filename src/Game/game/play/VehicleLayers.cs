namespace Game.Play;

/// <summary>
/// The physics layers the game names: the one the player's vehicle sits on, one for each rig of a
/// two-rig truck (forward and reverse), and the gift bike's. Vehicle templates give these numbers.
/// </summary>
public static class VehicleLayers
{
    public const int Vehicle = 8;
    public const int ForwardRig = 9;
    public const int ReverseRig = 10;
    public const int Bike = 11;

    public const string BikeName = "Bike";

    /// <summary>Names the layers; again changes nothing.</summary>
    public static void Define()
    {
        LayerMask.Define(Vehicle, "Vehicle");
        LayerMask.Define(ForwardRig, "VehicleForward");
        LayerMask.Define(ReverseRig, "VehicleReverse");
        LayerMask.Define(Bike, BikeName);
    }

    /// <summary>Whether a layer is one of the player's vehicle rigs.</summary>
    public static bool IsPlayerRig(int layer) => layer is Vehicle or ForwardRig or ReverseRig;
}
