using System.Collections;
using System.Numerics;

namespace Game.Economy;

/// <summary>
/// Which body the player's truck wears, bought with coins one size up at a time and kept in the
/// settings store. The bodies are those of the player's truck (its <see cref="TruckBodies"/>) unless
/// the scene sets them; a truck of two rigs wears the same body on both.
/// </summary>
public sealed class BuyVehicle : CoinUpgrade
{
    public int playerVehicle;
    public int vehicleIncrement = 1;
    public int maxVehicleLevel;
    public GameObject?[] allVehicles = [];
    public string vehicleId = "BuyVehicle";
    public string vehicleLevelId = "VehicleLevel";
    public int playerVehicleLevel;
    public Vector3 positionToPlayParticles;

    public BuyVehicle() => coinsRequired = 50;

    /// <summary>The bodies are known (the truck has been spawned, or the scene set them).</summary>
    public bool HasVehicles => allVehicles.Length > 0;

    public override void Start()
    {
        if (Settings.HasKey(vehicleId)) playerVehicle = Settings.GetInt(vehicleId, 0);
        else
        {
            playerVehicle = 0;
            Settings.SetInt(vehicleId, 0);
        }
        playerVehicleLevel = ReadLevel(vehicleLevelId);
        StartRoutine(ApplyWhenSpawned());
    }

    IEnumerator ApplyWhenSpawned()
    {
        // the level spawns the truck after this scene object starts
        if (!HasVehicles)
        {
            yield return new WaitUntil(() => PlayerVehicle.Current?.GetComponent<TruckBodies>() is not null);
            allVehicles = PlayerVehicle.Current!.GetComponent<TruckBodies>()!.bodies;
        }
        ClampStoredIndex();
        SetPlayerVehicle();
    }

    // an old or edited settings file may name a body this build does not have
    void ClampStoredIndex()
    {
        int stored = GetVehicle();
        int kept = Math.Clamp(stored, 0, Math.Max(allVehicles.Length - 1, 0));
        if (kept == stored) return;
        EngineLog.Warning($"BuyVehicle: the stored body {stored} is outside the {allVehicles.Length} bodies; body {kept} is used.", this);
        playerVehicle = kept;
        Settings.SetInt(vehicleId, kept);
    }

    /// <summary>The stored body index.</summary>
    public int GetVehicle() => Settings.GetInt(vehicleId, 0);

    /// <summary>Bound to the upgrade's button. At the biggest body nothing is sold and nothing is taken.</summary>
    public void Buyvehicle()
    {
        if (!HasVehicles || playerVehicle + vehicleIncrement > allVehicles.Length - 1)
        {
            EngineLog.Info("BuyVehicle: the truck already wears its biggest body; nothing is bought.", this);
            return;
        }
        if (!TryPay()) return;
        playerVehicle += vehicleIncrement;
        Settings.SetInt(vehicleId, playerVehicle);
        playerVehicleLevel = RaiseLevel(vehicleLevelId, playerVehicleLevel);
        SetPlayerVehicle();
        FXManager.instance.OrNull()?.PlayRespawnParticles(positionToPlayParticles);
    }

    /// <summary>Puts the stored body on: every other one off, the last included.</summary>
    public void SetPlayerVehicle()
    {
        int n = allVehicles.Length;
        if (n == 0) return;
        int index = Math.Clamp(GetVehicle(), 0, n - 1);
        for (int i = 0; i < n; i++)
            if (i != index) allVehicles[i].OrNull()?.SetActive(false);
        var chosen = allVehicles[index].OrNull();
        chosen?.SetActive(true);
        if (chosen is not null) positionToPlayParticles = chosen.Transform.Position;
        // the other rig of a two-rig truck, asleep or not, wears the same body
        foreach (var other in GameObject.FindObjectsOfType<TruckBodies>(includeInactive: true)) other.Show(index);
        // the bodies ride on the cab the camera already follows; during the intro the camera is the intro's
        if (LevelStartManager.Current is not { ControlGiven: false }) CameraFollow.instance.OrNull()?.setTarget(null);
    }
}
