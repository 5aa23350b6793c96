namespace Engine.Vehicles;

/// <summary>Which vehicle the player drives in this world; the driving controls act on it.</summary>
public sealed class VehicleRegistry : EngineSystem
{
    VehicleController? player;

    public VehicleController? Player => player.OrNull();

    public void Register(VehicleController vehicle) => player = vehicle;

    public void Unregister() => player = null;
}

/// <summary>Static access to the running world's player vehicle.</summary>
public static class PlayerVehicle
{
    static VehicleRegistry R => World.Current.GetSystem<VehicleRegistry>();

    /// <summary>The registered player vehicle, or none (a destroyed one counts as none).</summary>
    public static VehicleController? Current => R.Player;

    /// <summary>Makes this the player's vehicle, controllable or not.</summary>
    public static void Register(VehicleController vehicle, bool canControl = true)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        R.Register(vehicle);
        vehicle.CanControl = canControl;
    }

    public static void Unregister() => R.Unregister();
}
