namespace Engine.Vehicles;

/// <summary>
/// Where a vehicle takes its driving input from: one source at a time (the player's controls, a
/// recorded drive, a computer driver), which the game swaps. The vehicle reads it at each physics
/// step before it moves. A source may also shift the vehicle's gears; nothing else drives it.
/// </summary>
public interface IVehicleInput
{
    /// <summary>-1 full left .. 1 full right.</summary>
    float Steering { get; }

    /// <summary>0..1.</summary>
    float Throttle { get; }

    /// <summary>0..1.</summary>
    float Brake { get; }
}
