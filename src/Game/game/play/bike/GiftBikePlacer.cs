namespace Game.Play.Bike;

/// <summary>
/// Puts the gift bike into a level that has a spot for one: at the level's last "SATSpawnPoint", as
/// a child of the level, standing until the HUD fades after the player's first steer, when it rides.
/// It stands in for the rewards' own spawner, which decides which levels get a bike.
/// </summary>
public sealed class GiftBikePlacer : Behaviour
{
    public const string SpawnPointTag = "SATSpawnPoint";
    public const string BikePath = "vehicles/gift_bike";

    public Template? templateToSpawn;
    [NonSerializedField] public BikeController? spawnedBikeController;

    public override void Awake()
    {
        LevelManager.onLevelLoaded += OnLevelLoaded;
        UiHud.onHUDFaded += OnTruckStartedMoving;
    }

    public override void OnDestroy()
    {
        LevelManager.onLevelLoaded -= OnLevelLoaded;
        UiHud.onHUDFaded -= OnTruckStartedMoving;
    }

    public void OnLevelLoaded(Transform level)
    {
        Transform? point = null;
        foreach (var child in level.Children)
            if (child.GameObject.CompareTag(SpawnPointTag)) point = child;
        if (point is null) return;
        var template = templateToSpawn ??= Template.TryLoad(BikePath);
        if (template is null)
        {
            EngineLog.Warning($"No gift bike: '{BikePath}' was not found.", this);
            return;
        }
        var bike = template.Instantiate(level);
        var controller = bike.GetComponent<BikeController>();
        if (controller is null)
        {
            EngineLog.Error($"'{BikePath}' has no BikeController; the bike is left out.", this);
            Destroy(bike);
            return;
        }
        controller.StopEngine();
        controller.Init(point.GetComponent<SATGiftSpawnPointMetaData>()?.normAvoidanceDir ?? default);
        bike.Transform.LocalPosition = point.LocalPosition;
        spawnedBikeController = controller;
    }

    public void OnTruckStartedMoving()
    {
        if (spawnedBikeController.IsAlive()) spawnedBikeController.StartEngine();
    }
}
