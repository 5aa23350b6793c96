namespace Game.Rewards;

/// <summary>
/// Every 15th coin picked up claims a level reward. The count lives in the settings store, so it runs
/// on across levels and runs; a claim that never reached the backend hands its coins back to it.
/// </summary>
public sealed class SATSCPayout : Behaviour
{
    public const int payoutAmount = 15;

    public override void Awake() => CollectableCollection.itemCollected += OnItemCollected;

    public override void OnDestroy() => CollectableCollection.itemCollected -= OnItemCollected;

    public void OnItemCollected()
    {
        // the pickup has already counted this coin
        if (CollectableCollection.PersistentCoinCount < payoutAmount) return;
        CollectableCollection.PersistentCoinCount = 0;
        ZBDAPI.GetReward(notDelivered: static () =>
        {
            EngineLog.Warning($"SATSCPayout: the coin payout never reached the rewards backend; its {payoutAmount} coins count towards the next one.");
            CollectableCollection.PersistentCoinCount += payoutAmount;
        });
    }
}
