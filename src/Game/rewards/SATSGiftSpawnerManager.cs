/*
 * Listens to two static events: a level load places gift bikes under the loaded level, and the HUD
 * fade starts the engine of the last one placed. The once-per-level setting comes from remote
 * values, read in Start if they are ready and otherwise when they are fetched. A lookup that finds
 * nothing schedules itself again. OnDestroy removes the subscriptions, and the delayed calls check
 * that the component is still alive, because they can come in after it has gone.
 */
namespace Game.Rewards;

/// <summary>
/// Puts the gift bike into the levels that get one: a standing bike at each of the level's
/// "SATSpawnPoint" children, and the one placed last rides once the HUD fades after the player's first
/// steer. Remote values say whether a level number gets its bike only once.
/// </summary>
public sealed class SATSGiftSpawnerManager : Behaviour
{
    public const string SpawnPointTag = "SATSpawnPoint";
    public const string BikePath = "vehicles/gift_bike";
    public const string FrequencyKey = "SATS_GIFT_LEVEL_FREQUENCY";
    public const string OnePerLevelKey = "SATS_GIFT_ONE_PER_LEVEL";
    public const float RetrySeconds = 1f;

    public Template? templateToSpawn;
    float _levelFrequency = 3f;
    public bool allowOnlyOneUsePerLevel;
    [NonSerializedField] public BikeController? spawnedBikeController;
    bool listensForRemote;

    /// <summary>Read from the remote values and kept; which levels get a bike does not depend on it (yet).</summary>
    public float levelFrequency
    {
        get => _levelFrequency;
        // Negative input is raised to zero, so -2 is stored as 0.
        set => _levelFrequency = Math.Max(0f, value);
    }

    public static string GiftKey(int level) => "SATS.Gift." + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Awake()
    {
        LevelManager.onLevelLoaded += OnLevelLoaded;
        UiHud.onHUDFaded += OnTruckStartedMoving;
    }

    public override void Start()
    {
        if (RemoteConfigManager.IsRemoteConfigReady()) GetRemoteParameters();
        else
        {
            RemoteConfigManager.onRemoteConfigFetched += GetRemoteParameters;
            // Remembers that the handler was added, so OnDestroy removes it just in that case.
            listensForRemote = true;
        }
    }

    public override void OnDestroy()
    {
        LevelManager.onLevelLoaded -= OnLevelLoaded;
        UiHud.onHUDFaded -= OnTruckStartedMoving;
        if (listensForRemote) RemoteConfigManager.onRemoteConfigFetched -= GetRemoteParameters;
        listensForRemote = false;
    }

    public void GetRemoteParameters()
    {
        if (!this.IsAlive()) return;
        SpawnData();
        OnlyOncePerInstance();
    }

    public void SpawnData()
    {
        if (!this.IsAlive()) return;
        var (found, value) = RemoteConfigManager.GetParameter(FrequencyKey, 3);
        // When the key is not found the method calls itself again after RetrySeconds. The returned
        // value is stored either way, so the field is usable while the retries go on.
        if (!found) CInvoker.InvokeDelayed(SpawnData, RetrySeconds, "");
        levelFrequency = value;
    }

    public void OnlyOncePerInstance()
    {
        if (!this.IsAlive()) return;
        var (found, value) = RemoteConfigManager.GetParameter(OnePerLevelKey, false);
        if (!found) CInvoker.InvokeDelayed(OnlyOncePerInstance, RetrySeconds, "");
        allowOnlyOneUsePerLevel = value;
    }

    /// <summary>A level whose object's name holds a "3" gets the bike.</summary>
    public static bool Qualifies(Transform level) => level.GameObject.Name.Contains('3');

    public void OnLevelLoaded(Transform loadedLevel)
    {
        EngineLog.Info("Level loaded name: " + loadedLevel.GameObject.Name);
        // Tests the name of the level object, not the level number: "Level13" and "Level30" pass,
        // "Level12" does not.
        if (!Qualifies(loadedLevel))
        {
            EngineLog.Info("mince nope");
            return;
        }
        // The mark goes into the settings store under the current level number, so a later load of
        // that number returns here, in another run too.
        if (allowOnlyOneUsePerLevel)
        {
            var key = GiftKey(LevelManager.currentLevel);
            if (Settings.GetInt(key, 0) == 1) return;
            Settings.SetInt(key, 1);
        }
        // The children are copied to a list first because Instantiate adds each bike to this same
        // parent while the loop runs.
        foreach (var point in loadedLevel.Children.ToList())
        {
            if (!point.GameObject.CompareTag(SpawnPointTag)) continue;
            // Loaded at the first tagged point and kept in the field, so later points and levels
            // reuse it; a template assigned beforehand takes precedence.
            var template = templateToSpawn ??= Template.TryLoad(BikePath);
            if (template is null)
            {
                EngineLog.Warning($"SATSGiftSpawnerManager: no gift bike, '{BikePath}' was not found.", this);
                return;
            }
            var bike = template.Instantiate(loadedLevel);
            if (bike.GetComponent<BikeController>() is not { } controller)
            {
                EngineLog.Error("SATSGiftSpawnerManager: the gift bike has no BikeController; it is left out.", this);
                Destroy(bike);
                return;
            }
            // Overwritten at each point: with three points the field ends on the third bike, and
            // the other two stay parked.
            spawnedBikeController = controller;
            controller.StopEngine();
            var meta = point.GetComponent<SATGiftSpawnPointMetaData>();
            if (meta is null) EngineLog.Error($"SATSGiftSpawnerManager: '{point.GameObject.Name}' has no SATGiftSpawnPointMetaData; its bike rides straight.", this);
            controller.Init(meta?.normAvoidanceDir ?? default);
            // The local position can be copied as it is because the bike and the point share the
            // level as parent.
            bike.Transform.LocalPosition = point.LocalPosition;
        }
    }

    public void OnTruckStartedMoving()
    {
        if (spawnedBikeController.IsAlive()) spawnedBikeController.StartEngine();
    }
}
