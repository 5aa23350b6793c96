namespace Game.Play;

/// <summary>Makes the player's vehicle at the level's spawn point and registers it, not yet drivable.</summary>
public sealed class PlayerSpawnManager : Behaviour
{
    public Template? vehicleToSpawn;
    public Transform? spawnPosition;

    /// <summary>The vehicle made at start.</summary>
    [field: NonSerializedField] public GameObject? Spawned { get; private set; }

    public override void Start()
    {
        if (vehicleToSpawn is null || spawnPosition is null)
        {
            EngineLog.Error("PlayerSpawnManager needs a vehicle and a spawn point; no vehicle is made.", this);
            return;
        }
        Spawned = vehicleToSpawn.Instantiate(null, spawnPosition.Position, spawnPosition.Rotation);
        // the intro hands over control; until then the vehicle stands
        var controller = Spawned.GetComponentInChildren<VehicleController>();
        if (controller is not null) PlayerVehicle.Register(controller, canControl: false);
    }
}
