namespace Game.Economy;

/// <summary>A bonus value bought with coins and counted in the settings store; nothing reads it yet, so the upgrade only counts.</summary>
public sealed class BuyBonus : CoinUpgrade
{
    public float playerBonus;
    public float bonusIncrement = 1f;
    public float maxBonus;
    public string bonusId = "BuyBonus";
    public string bonusLevelId = "BonusLevel";
    public int playerBonusLevel;

    public BuyBonus() => coinsRequired = 40;

    public override void Start()
    {
        if (Settings.HasKey(bonusId)) playerBonus = Settings.GetFloat(bonusId, 1f);
        else
        {
            playerBonus = 1f;
            Settings.SetFloat(bonusId, playerBonus);
        }
        playerBonusLevel = ReadLevel(bonusLevelId);
    }

    /// <summary>The stored bonus value, 0 when none is stored.</summary>
    public float GetBonus() => Settings.GetFloat(bonusId, 0f);

    /// <summary>Bound to the upgrade's button.</summary>
    public void Buybonus()
    {
        if (!TryPay()) return;
        playerBonus += bonusIncrement;
        Settings.SetFloat(bonusId, playerBonus);
        playerBonusLevel = RaiseLevel(bonusLevelId, playerBonusLevel);
    }
}
