namespace Engine.Vehicles;

/// <summary>
/// Which vehicle the player drives in this world, and what drives it: the player's own controls, or
/// a driver that has taken the player's place (a recorded drive, a computer driver). Whichever is
/// the input now is the one the player's vehicle reads; a vehicle that stops being the player's
/// stops reading it.
/// </summary>
public sealed class VehicleRegistry : EngineSystem
{
    VehicleController? player;
    IVehicleInput? controls, driver;

    public VehicleController? Player => player.OrNull();

    /// <summary>The player's own controls.</summary>
    public IVehicleInput? Controls
    {
        get => controls;
        set => Swap(ref controls, value);
    }

    /// <summary>Drives the player's vehicle in the player's place while set.</summary>
    public IVehicleInput? Driver
    {
        get => driver;
        set => Swap(ref driver, value);
    }

    /// <summary>What the player's vehicle reads now.</summary>
    public IVehicleInput? Input => driver ?? controls;

    public void Register(VehicleController vehicle)
    {
        Release();
        player = vehicle;
        vehicle.Input = Input;
    }

    public void Unregister()
    {
        Release();
        player = null;
    }

    void Swap(ref IVehicleInput? slot, IVehicleInput? value)
    {
        slot = value;
        if (Player is { } v) v.Input = Input;
    }

    // the vehicle left behind keeps no hold on the player's input
    void Release()
    {
        if (Player is { } v && ReferenceEquals(v.Input, Input)) v.Input = null;
    }
}

/// <summary>Static access to the running world's player vehicle.</summary>
public static class PlayerVehicle
{
    static VehicleRegistry R => World.Current.GetSystem<VehicleRegistry>();

    /// <summary>The registered player vehicle, or none (a destroyed one counts as none).</summary>
    public static VehicleController? Current => R.Player;

    /// <inheritdoc cref="VehicleRegistry.Controls"/>
    public static IVehicleInput? Controls
    {
        get => R.Controls;
        set => R.Controls = value;
    }

    /// <inheritdoc cref="VehicleRegistry.Driver"/>
    public static IVehicleInput? Driver
    {
        get => R.Driver;
        set => R.Driver = value;
    }

    /// <summary>Makes this the player's vehicle, controllable or not; it reads the player's input from now on.</summary>
    public static void Register(VehicleController vehicle, bool canControl = true)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        R.Register(vehicle);
        vehicle.CanControl = canControl;
    }

    public static void Unregister() => R.Unregister();
}
