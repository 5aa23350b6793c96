namespace Game.Play.Pickups;

/// <summary>
/// On the player's vehicle: driving into a coin (a trigger tagged "Collectable") picks it up. The coin
/// goes off, flies to the counter, adds to the balance, and counts toward the rewards payout through a
/// stored count that lasts across levels and runs.
/// </summary>
public sealed class CollectableCollection : Behaviour
{
    public const string PersistentCoinCountKey = "PersistentCoinCount";

    public string collectableTag = "Collectable";

    /// <summary>Raised once for every coin picked up (the rewards payout listens).</summary>
    public static event Action? itemCollected;

    internal static void ResetListeners() => itemCollected = null;

    /// <summary>Coins picked up since the last rewards payout; stored at once.</summary>
    public static int PersistentCoinCount
    {
        get => Settings.GetInt(PersistentCoinCountKey, 0);
        set => Settings.SetInt(PersistentCoinCountKey, value);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var coin = other.GameObject;
        // cab and trailer may both reach the same coin in one step; the first takes it
        if (coin.Tag != collectableTag || !coin.ActiveInHierarchy) return;
        PersistentCoinCount += 1;
        itemCollected?.Invoke();
        UpdateCoins(coin);
    }

    /// <summary>What the player meets of a pickup: the flight to the counter, the balance, the coin gone, its sound, a light buzz.</summary>
    public void UpdateCoins(GameObject collectable)
    {
        GameObject.FindObjectOfType<FXManager>()?.TransferCoinFromEnemyToCanvas(collectable);
        CoinsManager.instance?.IncreaseCoins();
        collectable.SetActive(false);
        PlayCoinsCollectionAudio();
        C_HapticTouch.LightVibration();
    }

    public void PlayCoinsCollectionAudio() => SFXManager.Find()?.PlayCoinAudio();
}
