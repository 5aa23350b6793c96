using System.Collections;

namespace Game.Economy;

/// <summary>
/// The player's lives bought with coins: the stored health is given to the player at every level
/// start, and a purchase adds a life at once (the hearts row grows to match). It also owns the revive,
/// which puts a lost level back into play with three lives.
/// </summary>
public sealed class BuyHealth : CoinUpgrade
{
    /// <summary>What a revive gives back, whatever was bought.</summary>
    public const int ReviveLives = 3;

    /// <summary>How long a first start waits before it takes the player's lives as the stored health.</summary>
    public const float FirstStartDelay = 0.5f;

    static SceneRef<BuyHealth> instanceRef;

    /// <summary>The health upgrade that woke last; none once it is destroyed.</summary>
    public static BuyHealth? instance => instanceRef.Value;

    public float playerHealth;
    public float healthIncrement = 1f;
    public float maxHealth;
    public string healthId = "BuyHealth";
    public string healthLevelId = "HealthLevel";
    public int playerHealthLevel;

    public BuyHealth() => coinsRequired = 50;

    public override void Awake() => instanceRef.Set(this);

    public override void Start()
    {
        if (Settings.HasKey(healthId))
        {
            playerHealth = Settings.GetFloat(healthId, 0f);
            // a bought life counts in every later level, not only in the one it was bought in
            StartRoutine(GiveStoredHealth());
        }
        else StartRoutine(StoreFirstHealth());
        playerHealthLevel = ReadLevel(healthLevelId);
    }

    IEnumerator GiveStoredHealth()
    {
        // the level spawns the player after this scene object starts
        yield return new WaitUntil(() => PlayerReferences.instance is not null);
        SetPlayerHeath();
    }

    IEnumerator StoreFirstHealth()
    {
        yield return new WaitForSeconds(FirstStartDelay);
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is not null) playerHealth = player.playerHealth;
        Settings.SetFloat(healthId, playerHealth);
        SetPlayerHeath();
    }

    /// <summary>The stored health as whole lives, halves to even; 0 when none is stored.</summary>
    public int GetHealth_FromPP() => (int)MathF.Round(Settings.GetFloat(healthId, 0f), MidpointRounding.ToEven);

    /// <summary>Gives the stored health to the player as the lives this level starts with.</summary>
    public void SetPlayerHeath()
    {
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is not null) player.playerHealth = GetHealth_FromPP();
        foreach (var events in GameObject.FindObjectsOfType<TruckEvents>()) events.SetInitialPower();
        FitHearts(player?.playerHealth);
    }

    public void IncreaseHealth()
    {
        playerHealth = GetHealth_FromPP() + 10;
        Settings.SetFloat(healthId, playerHealth);
        SetPlayerHeath();
    }

    /// <summary>Bound to the upgrade's button.</summary>
    public void Buyhealth()
    {
        if (!TryPay()) return;
        playerHealth += healthIncrement;
        Settings.SetFloat(healthId, playerHealth);
        playerHealthLevel = RaiseLevel(healthLevelId, playerHealthLevel);
        SetPlayerHeath();
    }

    /// <summary>
    /// Puts a lost level back into play: the gameplay interface on and the hearts full, the camera
    /// following the truck again, three lives, and the truck free to drive with its engine running.
    /// </summary>
    public void ResetPlayerHealth()
    {
        GameObject.FindObjectOfType<UIManager>()?.StartGame(true);

        var follow = GameObject.FindObjectOfType<CameraFollow>();
        if (follow is not null)
        {
            // the level end parked the camera on the spot's orbit point
            follow.Transform.SetParent(null, true);
            follow.setTarget(null);
            follow.Enabled = true;
        }

        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is not null) player.playerHealth = ReviveLives;

        // set, not toggled: the level end has stopped the engine, and a toggle would leave a truck
        // whose engine was already off unable to drive on
        var vehicle = PlayerVehicle.Current ?? GameObject.FindObjectOfType<VehicleController>();
        if (vehicle is not null) vehicle.EngineRunning = true;

        // the revive hands the level over again: the truck waits in neutral for the player's first
        // touch, as at the level's start, rather than driving on in the gear it crashed in
        if (vehicle is not null) vehicle.Neutral = true;
        DashboardGearControl.gearButton?.Show(GearControl.NeutralDirection);

        foreach (var events in GameObject.FindObjectsOfType<TruckEvents>())
        {
            events.DisablePlayer(true, 0f);
            events.SetInitialPower();
        }
        FitHearts(player?.playerHealth);
    }

    static void FitHearts(int? lives)
    {
        if (lives is { } n) HeartsRow.instance.OrNull()?.Fit(n);
    }
}
