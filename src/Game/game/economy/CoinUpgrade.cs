using System.Collections;

namespace Game.Economy;

/// <summary>
/// What the coin-bought upgrades share: a price paid from the scene's "CurrencyManager" (found at every
/// use, so a reloaded scene's manager is the one charged), a purchase level counted in the settings
/// store, and the short "not enough coins" text when the balance falls short.
/// </summary>
public abstract class CoinUpgrade : Behaviour
{
    /// <summary>How long the not-enough text stays up, in seconds of game time.</summary>
    public const float UnavailableSeconds = 0.5f;

    public int coinsRequired;
    public UIRefs? uiRefs;

    /// <summary>Takes the price when the stored balance covers it; otherwise shows the not-enough text and takes nothing.</summary>
    protected bool TryPay()
    {
        var coins = GameObject.Find(CoinsManager.ObjectName)?.GetComponent<CoinsManager>();
        if (coins is null)
        {
            EngineLog.Error($"{GetType().Name}: no {CoinsManager.ObjectName} in the scene; nothing is bought.", this);
            return false;
        }
        if (coins.GetCoins() < coinsRequired)
        {
            StartRoutine(ShowCoinsUnavailable());
            return false;
        }
        coins.DecreaseCoins(coinsRequired);
        return true;
    }

    // clicks in a row each run their own; the first to end takes the text down
    IEnumerator ShowCoinsUnavailable()
    {
        uiRefs.OrNull()?.coinsUnavailableText.OrNull()?.GameObject.SetActive(true);
        yield return new WaitForSeconds(UnavailableSeconds);
        uiRefs.OrNull()?.coinsUnavailableText.OrNull()?.GameObject.SetActive(false);
    }

    /// <summary>The stored purchase level, stored as 1 when there is none.</summary>
    protected static int ReadLevel(string key)
    {
        if (Settings.HasKey(key)) return Settings.GetInt(key, 1);
        Settings.SetInt(key, 1);
        return 1;
    }

    /// <summary>One level up, stored, and read back from the store.</summary>
    protected static int RaiseLevel(string key, int level)
    {
        Settings.SetInt(key, level + 1);
        return Settings.GetInt(key, level + 1);
    }
}
